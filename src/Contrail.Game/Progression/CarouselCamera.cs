using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Progression;

/// <summary>
/// Keeps the carousel's perspective camera wide enough for the aircraft in the centre at any window shape:
/// the field of view follows the aspect so that a set width of the row stays in view, within bounds.
/// </summary>
public sealed class CarouselCamera : Component
{
    /// <summary>Half the width of the row, in world units at the row, that stays in view.</summary>
    public float halfWidth = 7f;

    public float minFieldOfView = 50f;
    public float maxFieldOfView = 62f;

    /// <summary>The screen's canvas: the camera keeps clear of the strip it leaves free at the bottom (a banner).</summary>
    public Canvas? layoutCanvas;

    [NonSerialized] private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera is null) return;
        FollowInset(_camera);
        float distance = (_camera.LookAt - Transform.Position).Length();
        float aspect = _camera.Aspect;
        if (!(distance > 0f) || !(aspect > 0f)) return;
        float fov = 2f * DeterministicMath.Atan(halfWidth / (distance * aspect)) * (180f / MathF.PI);
        _camera.FieldOfView = Math.Clamp(fov, minFieldOfView, maxFieldOfView);
    }

    private void FollowInset(Camera camera)
    {
        float height = World.Drawing.ScreenHeight;
        float inset = layoutCanvas is null || !(height > 0f) ? 0f : layoutCanvas.BottomInset * layoutCanvas.ScaleFactor / height;
        inset = Math.Clamp(inset, 0f, 0.9f);
        var viewport = new System.Numerics.Vector4(0f, inset, 1f, 1f - inset);
        if (camera.Viewport != viewport) camera.Viewport = viewport;
    }
}
