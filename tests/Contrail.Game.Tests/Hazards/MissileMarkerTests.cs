/*
 * Checks the markers that stand at the edge of the view for missiles beyond it. Each test starts
 * from the fixture's Quiet, places missiles by half the camera's view size, steps the world so
 * that MissileMarkers updates, and then reads which entries of its markers list are active. The
 * first test compares world positions, the second converts them to screen pixels to hold them
 * against the HUD's rectangles.
 */
using System.Numerics;
using Contrail.Game.Hazards;
using static Contrail.Game.Tests.Player.ContactFixture;

namespace Contrail.Game.Tests.Hazards;

public class MissileMarkerTests
{
    [Fact]
    public void A_missile_just_outside_the_view_is_marked_at_the_edge_pointing_at_it_and_others_are_not()
    {
        var h = Quiet(ghost: true);
        var markers = h.World.FindObjectOfType<MissileMarkers>()!;
        var cam = h.World.MainCamera!;
        float halfW = cam.ViewWidth / 2f;
        Missile(h, new Vector2(halfW + 3f, 0f));
        Missile(h, new Vector2(0f, 4f));
        // Thirty units past the left edge is too far to be marked, and the missile at (0, 4) is in
        // view, so just the one 3 units past the right edge counts.
        Missile(h, new Vector2(-(halfW + 30f), 0f));
        h.Step();

        var shown = markers.markers.Where(m => m.ActiveSelf).ToList();
        var marker = Assert.Single(shown);
        var centre = cam.Transform.Position2D;
        var at = marker.Transform.Position2D - centre;
        Assert.Equal(halfW - markers.inset, at.X, 0.3f);
        // Pointing right, towards the missile: its +y turned to +x.
        Assert.Equal(-90f, marker.Transform.RotationZ, 10f);

        h.Game.GameOver();
        h.Step(2);
        Assert.DoesNotContain(markers.markers, m => m.ActiveSelf);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Markers_above_the_view_stay_clear_of_the_clock_and_the_counters(int width, int height)
    {
        var h = Quiet(ghost: true);
        h.World.Drawing.ScreenWidth = width;
        h.World.Drawing.ScreenHeight = height;
        // The view's half sizes are read after these steps, so that they belong to the new window
        // size.
        h.Step(2);
        var markers = h.World.FindObjectOfType<MissileMarkers>()!;
        var cam = h.World.MainCamera!;
        float halfW = cam.ViewWidth / 2f, halfH = cam.ViewHeight / 2f;
        // Over the clock, over the coin counter, over the missile counter, and past the top-right corner.
        Missile(h, new Vector2(0f, halfH + 2f));
        Missile(h, new Vector2(-halfW * 0.8f, halfH + 2f));
        Missile(h, new Vector2(halfW * 0.8f, halfH + 2f));
        Missile(h, new Vector2(halfW + 1f, halfH + 1f));
        h.Step();

        var ui = Contrail.Game.UI.UIManager.Instance!;
        var hud = new[] { ui.coinImg!, ui.coinTxt!.RectTransform, ui.scoreTxt!.RectTransform, ui.missileCountTxt!.RectTransform };
        var shown = markers.markers.Where(m => m.ActiveSelf).ToList();
        Assert.Equal(4, shown.Count);
        // Turns 0.42 world units into pixels: with a view 10 units high, 720 pixels give 72 per
        // unit and a radius of about 30.
        float radius = 0.42f * height / cam.ViewHeight;
        foreach (var marker in shown)
        {
            var p = cam.WorldToScreenPoint(marker.Transform.Position);
            foreach (var item in hud)
            {
                var r = item.ScreenRect;
                // Passing below, left or right of the item counts as clear; lying beyond its upper
                // side does not.
                bool clear = p.Y + radius <= r.Y || p.X + radius <= r.X || p.X - radius >= r.X + r.Width;
                Assert.True(clear, $"a marker at {p} covers {item.GameObject.Name} {r} at {width}x{height}");
            }
            Assert.True(p.Y + radius <= height && p.Y - radius >= 0f, $"a marker at {p} radius {radius} leaves the window {width}x{height}");
        }
    }
}
