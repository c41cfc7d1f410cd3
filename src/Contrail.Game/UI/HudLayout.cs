using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.Player;

namespace Contrail.Game.UI;

/// <summary>
/// Sizes the on-screen stick by the window's shorter side and keeps its ring below the aircraft, which flies
/// at the middle of the view, whatever the window's shape.
/// </summary>
public sealed class HudLayout : Component
{
    public RectTransform? joystick;
    public RectTransform? knob;

    /// <summary>While its ring follows a press elsewhere, the ring is left where the press put it.</summary>
    public VirtualJoystick? stick;
    public float maxSize = 440f;
    public float shorterSideShare = 0.3f;
    public float bottomShare = 0.05f;

    /// <summary>Room kept free between the ring's top and the middle of the view, in canvas units.</summary>
    public float aircraftClearance = 110f;

    protected override void Start() => Arrange();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var canvas = Canvas.RootOf(GameObject);
        if (canvas is null || joystick is null) return;
        var view = canvas.Size;
        if (view.X <= 0f || view.Y <= 0f) return;
        float shorter = MathF.Min(view.X, view.Y);
        float bottom = view.Y * bottomShare;
        float size = MathF.Min(maxSize, shorter * shorterSideShare * (view.X < view.Y ? 1.36f : 1f));
        size = MathF.Min(size, view.Y * 0.5f - aircraftClearance - bottom);
        size = MathF.Max(size, 120f);
        var s = new Vector2(size, size);
        if (joystick.SizeDelta != s) joystick.SizeDelta = s;
        var p = new Vector2(-size * 0.5f, bottom);
        if (stick is not { IsRingMoved: true } && joystick.AnchoredPosition != p) joystick.AnchoredPosition = p;
        if (knob is not null)
        {
            var k = s * 0.42f;
            if (knob.SizeDelta != k) knob.SizeDelta = k;
        }
    }
}
