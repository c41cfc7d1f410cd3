using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Game.Run;

namespace Contrail.Game.Player;

/// <summary>Keeps the camera over the aircraft while the run is playing.</summary>
public sealed class CameraController : Component
{
    public GameObject? player;

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.GameState != GameState.Playing || player is null) return;
        var p = player.Transform.Position;
        var own = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, own.Z);
    }
}
