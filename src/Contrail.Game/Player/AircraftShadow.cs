using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;

namespace Contrail.Game.Player;

/// <summary>
/// A dark, see-through copy of the aircraft's model cast down and to the side, so that a white aircraft
/// stays visible over white clouds.
/// </summary>
public sealed class AircraftShadow : Component
{
    public PlayerController? player;
    public Vector3 offset = new(0.45f, -0.6f, -2f);
    [NonSerialized] private MeshRenderer? _shadow;
    [NonSerialized] private GameObject? _source;

    protected override void LateUpdate()
    {
        _shadow ??= GetComponent<MeshRenderer>();
        if (_shadow is null || player is null) return;
        var model = player.playerCharacter;
        bool shown = model is not null && model.ActiveInHierarchy;
        _shadow.Enabled = shown;
        if (!shown) return;
        if (!ReferenceEquals(model, _source))
        {
            _source = model;
            _shadow.Mesh = model!.GetComponentInChildren<MeshRenderer>()?.Mesh;
        }
        var p = player.Transform.Position;
        Transform.Position = p + offset;
        Transform.LocalRotation = model!.Transform.LocalRotation;
    }
}
