/*
 * Checks the geometry of canvases and rectangles: canvas scale, anchors, pivots, insets, local
 * scale and the conversion of window points to local ones. Tests pick a window size through
 * UiScene, place rectangles in canvas units and compare sizes in units with screen rectangles in
 * pixels. The link between the two is the canvas scale, in pixels per unit, measured against a
 * 1080×1920 reference. Y grows upwards from the bottom of the window. Layout follows later changes
 * to the window or the canvas, so properties may be set after the rectangles are made.
 */
using System.Numerics;
using Contrail.Engine.UI;

namespace Contrail.Engine.Tests.UI;

public class RectLayoutTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>
    /// The result is (width / 1080)^(1 - match) × (height / 1920)^match. For 2160×960 at 0.25 that
    /// is 2^0.75 × 0.5^0.25 = 2^0.5, about 1.4142. A plain average of the two fits would give
    /// 1.625.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, 0.5f, 1f)]
    [InlineData(540f, 960f, 0f, 0.5f)]
    [InlineData(540f, 960f, 1f, 0.5f)]
    [InlineData(1080f, 960f, 0f, 1f)]
    [InlineData(1080f, 960f, 1f, 0.5f)]
    [InlineData(1080f, 960f, 0.5f, 0.70710678f)]
    [InlineData(2160f, 960f, 0.25f, 1.41421356f)]
    [InlineData(0f, 960f, 0.5f, 0f)]
    public void The_canvas_scale_blends_width_and_height_fits_in_log_space(float width, float height, float match, float expected)
    {
        var ui = new UiScene(width, height);
        var canvas = ui.Canvas("C").GetComponent<Canvas>()!;
        canvas.MatchWidthOrHeight = match;

        Assert.Equal(expected, canvas.ScaleFactor, Tolerance);
    }

    /// <summary>
    /// A 320×568 window would scale by 320 / 1080 = 0.296; the floor of 0.5 raises that, so the
    /// canvas shrinks to 640×1136 units. The 1280×720 window scales by 720 / 1080 = 0.667 and is
    /// left alone by the floor.
    /// </summary>
    [Theory]
    [InlineData(320f, 568f, 0.5f, 640f, 1136f)]
    [InlineData(568f, 320f, 0.5f, 1136f, 640f)]
    [InlineData(1280f, 720f, 0.66666667f, 1920f, 1080f)]
    [InlineData(320f, 568f, 0f, 1080f, 1917f)]
    public void A_canvas_with_a_smallest_scale_shows_less_of_itself_in_a_small_window_rather_than_drawing_smaller(
        float width, float height, float scale, float canvasWidth, float canvasHeight)
    {
        var ui = new UiScene(width, height);
        var canvas = ui.Canvas("C").GetComponent<Canvas>()!;
        canvas.MatchShorterSide = true;
        // A scale of 0 in the data marks the row without a floor, whose expected scale is worked
        // out below.
        canvas.MinScaleFactor = scale == 0f ? 0f : 0.5f;

        Assert.Equal(scale == 0f ? 320f / 1080f : scale, canvas.ScaleFactor, Tolerance);
        Assert.Equal(canvasWidth, canvas.Size.X, 0.5f);
        Assert.Equal(canvasHeight, canvas.Size.Y, 0.5f);
    }

    // Reference 1080×1920. A 400×200 rectangle; window points are chosen by hand for each layout.
    [Theory]
    // Bottom-left anchor, pivot on the bottom-left corner, window at the reference size.
    [InlineData(1080f, 1920f, 0.5f, 0f, 0f, 0f, 0f, 100f, 50f, 300f, 150f, 200f, 100f, true)]
    // Half-size window: canvas units are two pixels each; a pivot on the bottom-right corner (a stick on the right).
    [InlineData(540f, 960f, 0.5f, 0f, 0f, 1f, 0f, 500f, 50f, 150f, 75f, -200f, 100f, true)]
    [InlineData(540f, 960f, 0.5f, 0f, 0f, 1f, 0f, 500f, 50f, 260f, 75f, 20f, 100f, false)]
    // Width-matched narrow window: canvas 1080×3840; top-right anchor and pivot.
    [InlineData(540f, 1920f, 0f, 1f, 1f, 1f, 1f, -20f, -20f, 430f, 1860f, -200f, -100f, true)]
    // Centre anchor, centre pivot, wide window matched on height: canvas 2160×1920 at 0.5 pixels per unit.
    [InlineData(1080f, 960f, 1f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 540f, 480f, 0f, 0f, true)]
    [InlineData(1080f, 960f, 1f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 641f, 480f, 202f, 0f, false)]
    public void Window_points_convert_to_points_relative_to_the_pivot(float width, float height, float match,
        float anchorX, float anchorY, float pivotX, float pivotY, float posX, float posY, float screenX, float screenY,
        float localX, float localY, bool inside)
    {
        var ui = new UiScene(width, height);
        var canvas = ui.Canvas("C");
        canvas.GetComponent<Canvas>()!.MatchWidthOrHeight = match;
        var rect = ui.Rect(canvas, "R", new Vector2(posX, posY), new Vector2(400f, 200f), new Vector2(anchorX, anchorY),
            new Vector2(pivotX, pivotY));
        // The image makes the rectangle a raycast target; the Raycast check at the end needs one.
        rect.GameObject.AddComponent<Image>();
        var screen = new Vector2(screenX, screenY);

        // For the second row the pivot sits at (500, 50) units, which is (250, 25) pixels at scale
        // 0.5. The point (150, 75) is (-100, 50) pixels away, so (-200, 100) units.
        Assert.True(rect.ScreenPointToLocalPoint(screen, null, out var local));
        Assert.Equal(localX, local.X, Tolerance);
        Assert.Equal(localY, local.Y, Tolerance);
        Assert.Equal(inside, rect.ContainsScreenPoint(screen));
        Assert.Equal(inside, ui.World.Ui.Raycast(screen) is not null);
    }

    [Fact]
    public void A_bottom_inset_lifts_the_canvas_above_it_for_drawing_and_for_the_pointer()
    {
        var ui = new UiScene(540f, 960f);
        var canvas = ui.Canvas("C");
        var button = ui.Button(canvas, "Low", new Vector2(0f, -860f));
        var panel = ui.Rect(canvas, "Panel", Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        canvas.GetComponent<Canvas>()!.BottomInset = 150f;

        // The window shows 1080×1920 units at scale 0.5, and the inset takes 150 units, or 75
        // pixels, off the bottom.
        Assert.Equal(new Vector2(1080f, 1770f), panel.Size);
        Assert.Equal(75f, panel.ScreenRect.Y, Tolerance);
        Assert.Equal(960f, panel.ScreenRect.Max.Y, Tolerance);
        // The button, 860 units below the middle of the shorter canvas, spans 75 to 275 units up: 37.5 to 137.5 pixels.
        ui.Click(new Vector2(270f, 20f));
        // Without the inset the button would span 0 to 100 pixels, so this click would hit it and
        // the one at 125 would miss.
        Assert.Empty(ui.Clicks);
        ui.Click(new Vector2(270f, 125f));
        Assert.Equal(new[] { "Low" }, ui.Clicks);
    }

    [Fact]
    public void Stretched_anchors_follow_the_window_and_nest()
    {
        var ui = new UiScene(540f, 960f);
        var canvas = ui.Canvas("C");
        var panel = ui.Rect(canvas, "Panel", Vector2.Zero, Vector2.Zero);
        panel.Stretch(50f);
        var bar = ui.Rect(panel.GameObject, "Bar", new Vector2(0f, -10f), new Vector2(-20f, 100f), pivot: new Vector2(0.5f, 1f));
        // Once the anchors are apart in x, the width of -20 is added to the parent's: 980 - 20 =
        // 960. The height stays at 100 because both y anchors are 1.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);

        Assert.Equal(new Vector2(980f, 1820f), panel.Size);
        Assert.Equal(new Vector2(960f, 100f), bar.Size);
        // The bar's top is 50 + 10 = 60 units below the window's top, at 960 - 30 = 930 pixels; it
        // is 50 pixels high, so its bottom is at 880.
        Assert.Equal(new UiRect(30f, 880f, 480f, 50f), bar.ScreenRect);

        ui.World.Drawing.ScreenWidth = 1080f;
        ui.World.Drawing.ScreenHeight = 960f;

        // Canvas 1527.35×1357.65 at 0.7071 pixels per unit.
        Assert.Equal(1527.35f - 120f, bar.Size.X, 0.01f);
        Assert.Equal(540f, bar.ScreenRect.Center.X, Tolerance);
        Assert.Equal(960f - 60f * 0.70710678f, bar.ScreenRect.Max.Y, Tolerance);
    }

    [Fact]
    public void Local_scale_scales_a_rectangle_and_its_children_about_its_pivot()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("C");
        var parent = ui.Image(canvas, "Parent", Vector2.Zero, new Vector2(100f, 100f)).RectTransform;
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = ui.Rect(parent.GameObject, "Child", new Vector2(20f, 0f), new Vector2(10f, 10f));

        Assert.Equal(new UiRect(440f, 860f, 200f, 200f), parent.ScreenRect);
        Assert.Equal(new Vector2(100f, 100f), parent.Size);
        // The point is 90 pixels right of the pivot; at a local scale of 2 that makes 45 units.
        // The child's offset of 20 is doubled the other way, to 40 pixels.
        Assert.True(parent.ScreenPointToLocalPoint(new Vector2(630f, 960f), null, out var local));
        Assert.Equal(new Vector2(45f, 0f), local);
        Assert.True(parent.ContainsScreenPoint(new Vector2(630f, 960f)));
        Assert.Equal(new Vector2(580f, 960f), child.ScreenCenter);

        // A zero scale cannot be inverted, so the conversion reports failure and the pointer hits
        // nothing.
        parent.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        Assert.False(parent.ScreenPointToLocalPoint(new Vector2(540f, 960f), null, out _));
        Assert.Null(ui.World.Ui.Raycast(new Vector2(540f, 960f)));
    }

    [Fact]
    public void A_point_cannot_convert_without_a_canvas_or_a_window()
    {
        var ui = new UiScene();
        var loose = ui.World.CreateObject("Loose").AddComponent<RectTransform>();
        var rect = ui.Rect(ui.Canvas("C"), "R", Vector2.Zero, new Vector2(10f, 10f));

        Assert.False(loose.ScreenPointToLocalPoint(Vector2.Zero, null, out _));
        Assert.False(loose.ContainsScreenPoint(Vector2.Zero));
        // A window without height makes the conversion fail even for a rectangle that does have a
        // canvas.
        ui.World.Drawing.ScreenHeight = 0f;
        Assert.False(rect.ScreenPointToLocalPoint(Vector2.Zero, null, out _));
    }
}
