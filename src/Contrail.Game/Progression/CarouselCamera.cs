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

    public float minFieldOfView = 14f;
    public float maxFieldOfView = 62f;

    /// <summary>The screen's canvas: the camera keeps clear of the strip it leaves free at the bottom (a banner).</summary>
    public Canvas? layoutCanvas;

    /// <summary>What frames the aircraft: it is drawn below <see cref="above"/>, above <see cref="below"/> and between
    /// the arrows, so it never covers the texts and the neighbours in the row never show behind the arrows.</summary>
    public RectTransform? above;
    public RectTransform? below;
    public RectTransform? leftOf;
    public RectTransform? rightOf;

    [NonSerialized] private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (_camera is null) return;
        if (!FitBetweenControls(_camera)) FollowInset(_camera);
        float distance = (_camera.LookAt - Transform.Position).Length();
        float aspect = _camera.Aspect;
        if (!(distance > 0f) || !(aspect > 0f)) return;
        float fov = 2f * DeterministicMath.Atan(halfWidth / (distance * aspect)) * (180f / MathF.PI);
        _camera.FieldOfView = Math.Clamp(fov, minFieldOfView, maxFieldOfView);
    }

    private bool FitBetweenControls(Camera camera)
    {
        float w = World.Drawing.ScreenWidth, h = World.Drawing.ScreenHeight;
        if (above is null || below is null || leftOf is null || rightOf is null || !(w > 0f) || !(h > 0f)) return false;
        var top = above.ScreenRect;
        var bottom = below.ScreenRect;
        var left = leftOf.ScreenRect;
        var right = rightOf.ScreenRect;
        float x0 = Math.Clamp(left.X + left.Width, 0f, w);
        float x1 = Math.Clamp(right.X, 0f, w);
        float y0 = Math.Clamp(bottom.Y + bottom.Height, 0f, h);
        float y1 = Math.Clamp(top.Y, 0f, h);
        if (x1 - x0 < 8f || y1 - y0 < 8f) return false;
        var viewport = new System.Numerics.Vector4(x0 / w, y0 / h, (x1 - x0) / w, (y1 - y0) / h);
        if (camera.Viewport != viewport) camera.Viewport = viewport;
        return true;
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
