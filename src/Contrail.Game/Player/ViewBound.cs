using Contrail.Engine.Core;
using Contrail.Engine.Rendering;

namespace Contrail.Game.Player;

/// <summary>
/// Sizes the camera's view for the window's shape: the designed height where the window is upright, and
/// smaller where it is wide, so that no visible point is further than <see cref="maxHalfDiagonal"/> from the
/// aircraft at the centre. Pickups and clouds leave play 20 units from the aircraft, and a coin on its way
/// to the HUD counter must never get that far: in a wide window the corners would otherwise lie beyond it.
/// </summary>
public sealed class ViewBound : Component
{
    /// <summary>Half the visible height in an upright window.</summary>
    public float halfHeight = 11f;

    /// <summary>The furthest a visible point may be from the centre of the view.</summary>
    public float maxHalfDiagonal = 16f;

    [NonSerialized] private Camera? _camera;

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null) return;
        float aspect = _camera.Aspect;
        // Half-diagonal = half-height × √(1 + aspect²).
        float bounded = maxHalfDiagonal / MathF.Sqrt(1f + aspect * aspect);
        _camera.OrthographicSize = MathF.Min(halfHeight, bounded);
    }
}
