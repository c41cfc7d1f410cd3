/*
 * Exercises a ScrollView by wheel, focus keys, page keys, pointer drag and direct ScrollTo calls,
 * and checks the offset, the focus and the clicks that result. Build makes a fresh scene for a
 * test, so no state passes between tests. Input is set first and takes effect when the host steps
 * a frame; the UiScene pointer helpers and Tap step by themselves, while wheel turns and physical
 * key presses need an explicit Step before the offset is read. The last test leaves the scene out
 * and checks that an input snapshot carries the wheel.
 */
using System.Numerics;
using Contrail.Engine.Input;
using Contrail.Engine.UI;

namespace Contrail.Engine.Tests.UI;

/// <summary>
/// A list scrolled in a viewport: on a 1080x1920 canvas (one unit a pixel), a "Top" button above a 600-unit
/// viewport and ten 200-unit rows in it, 2000 units in all, so six and a bit rows lie below the viewport at first.
/// </summary>
public class ScrollViewTests
{
    /// <summary>
    /// The sizes fix the numbers used below: 10 rows of 200 make 2000 units, and less the 600-unit
    /// viewport that leaves a largest offset of 1400.
    /// </summary>
    private const float RowStep = 200f;
    private const int Rows = 10;

    private sealed class List
    {
        public required UiScene Ui;
        public required ScrollView View;
        public required RectTransform Viewport;
        public required List<Button> Items;
    }

    /// <summary>
    /// Rows hang from the content's top edge, and the content from the viewport's, so offset 0
    /// shows Items 0 to 2 exactly and Item 3 starts at the lower edge. Each button is 200 high, as
    /// its row is, so a button's vertical span is its row's. Changing these sizes changes the
    /// expected offsets in the tests.
    /// </summary>
    private static List Build()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("C");
        // The viewport spans y -240..360 from the canvas's middle; the top button sits just over it.
        ui.Button(canvas, "Top", new Vector2(0f, 470f));
        var viewport = ui.Rect(canvas, "Viewport", new Vector2(0f, 360f), new Vector2(1000f, 600f), pivot: new Vector2(0.5f, 1f));
        viewport.GameObject.AttachComponent(new Image { Color = Contrail.Engine.Rendering.Color.White.WithAlpha(0f) });
        viewport.GameObject.AttachComponent(new RectMask());
        var top = new Vector2(0.5f, 1f);
        var content = ui.Rect(viewport.GameObject, "Content", Vector2.Zero, new Vector2(1000f, RowStep * Rows), anchor: top, pivot: top);
        var items = new List<Button>();
        for (int i = 0; i < Rows; i++)
        {
            var row = ui.Rect(content.GameObject, "Row " + i, new Vector2(0f, -i * RowStep), new Vector2(1000f, RowStep), anchor: top, pivot: top);
            items.Add(ui.Button(row.GameObject, "Item " + i));
        }
        var view = new ScrollView { Content = content, WheelStep = 100f };
        viewport.GameObject.AttachComponent(view);
        // A frame runs here so that the tests start from a scene that has already been stepped
        // once.
        ui.Host.Step();
        return new List { Ui = ui, View = view, Viewport = viewport, Items = items };
    }

    /// <summary>
    /// Compares vertical extents only and wants the whole button inside, with half a unit allowed
    /// for rounding. At offset 0 Item 2 counts as shown, since it ends on the viewport's lower
    /// edge, and Item 3 does not.
    /// </summary>
    private static bool Shown(List list, int item)
    {
        var r = list.Items[item].GetComponent<RectTransform>()!.CanvasRect;
        var v = list.Viewport.CanvasRect;
        return r.Y >= v.Y - 0.5f && r.Y + r.Height <= v.Y + v.Height + 0.5f;
    }

    /// <summary>
    /// One frame sees the key down and the next sees it up, so a second Tap of the same key is a
    /// new press and not a key still held.
    /// </summary>
    private static void Tap(UiScene ui, Key key)
    {
        ui.World.Input.SetKey(key, true);
        ui.Host.Step();
        ui.World.Input.SetKey(key, false);
        ui.Host.Step();
    }

    /// <summary>
    /// Negative notches move towards the end of the list. The cases cover a turn within the
    /// accepted range, its lower bound, one far beyond it, and a turn towards the start while the
    /// list already stands there.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(-4)]
    [InlineData(-100)]
    [InlineData(2)]
    public void The_wheel_scrolls_over_the_list_and_stops_at_either_end(int notches)
    {
        var list = Build();
        list.Ui.Hover(list.Viewport.ScreenCenter);
        // Turned towards the player, then as far as it goes one way and back the other.
        for (int turn = 0; turn < 20; turn++)
        {
            list.Ui.World.Input.TurnWheel(notches);
            list.Ui.Host.Step();
            // A frame's notches are held to -4..3 and are worth 100 units each: -3 gives 300, -100
            // counts as -4 and gives 400, and 2 gives -200, which is clamped to 0.
            if (turn == 0) Assert.Equal(Math.Clamp(-Math.Clamp(notches, -4, 3) * 100f, 0f, 1400f), list.View.Offset);
        }
        Assert.Equal(notches < 0 ? list.View.MaxOffset : 0f, list.View.Offset);
        Assert.Equal(RowStep * Rows - 600f, list.View.MaxOffset);
        // Forty turns of three notches are worth 12000 units, far more than the 1400 there are, so
        // the list must reach the opposite end whichever way it went first.
        for (int turn = 0; turn < 40; turn++)
        {
            list.Ui.World.Input.TurnWheel(-Math.Sign(notches) * 3);
            list.Ui.Host.Step();
        }
        Assert.Equal(notches < 0 ? 0f : list.View.MaxOffset, list.View.Offset);
    }

    [Fact]
    public void The_wheel_away_from_the_list_leaves_it_alone()
    {
        var list = Build();
        // This point is 860 pixels from the canvas's middle, while the viewport reaches at most
        // 360 from it. Over the list, two notches would have moved it to 200.
        list.Ui.Hover(new Vector2(540f, 100f));
        list.Ui.World.Input.TurnWheel(-2);
        list.Ui.Host.Step();
        Assert.Equal(0f, list.View.Offset);
    }

    [Fact]
    public void A_press_where_a_scrolled_row_would_lie_outside_the_viewport_reaches_what_is_there_or_nothing()
    {
        var list = Build();
        // Scrolled so that Item 1 lies wholly above the viewport, over the Top button, and Item 0 above that.
        list.View.ScrollTo(500f);
        list.Ui.Host.Step();
        // At offset 500 Item 1's centre lies 200 above the viewport's top edge, at y 560 from the
        // canvas's middle, inside the Top button's 370..570. Item 0's centre is at 760, where
        // there is nothing to hit.
        var item1 = list.Items[1].GetComponent<RectTransform>()!.ScreenCenter;
        var item0 = list.Items[0].GetComponent<RectTransform>()!.ScreenCenter;
        Assert.False(Shown(list, 1));
        Assert.Null(list.Ui.World.Ui.Raycast(item0));
        list.Ui.Click(item0);
        list.Ui.Click(item1);
        Assert.DoesNotContain("Item 0", list.Ui.Clicks);
        Assert.DoesNotContain("Item 1", list.Ui.Clicks);
        // A row in view still takes its press.
        list.Ui.Click(list.Items[4].GetComponent<RectTransform>()!.ScreenCenter);
        // The filter drops any click on Top, because the press at Item 1's place may rightly reach
        // that button.
        Assert.Equal(new[] { "Item 4" }, list.Ui.Clicks.Where(c => c.StartsWith("Item", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_focus_keys_reach_rows_out_of_view_in_a_fixed_order_and_bring_each_into_view()
    {
        var list = Build();
        var order = new List<string?>();
        // Twelve presses make a full round: Top, the ten items, then Top again. Press i focuses
        // Item i - 1 for i from 1 to 10, which is why the check on view skips the first and last
        // press.
        for (int i = 0; i < Rows + 2; i++)
        {
            Tap(list.Ui, Key.Tab);
            order.Add(list.Ui.World.Ui.Focus.Focused?.GameObject.Name);
            if (i >= 1 && i <= Rows) Assert.True(Shown(list, i - 1), $"Item {i - 1} is focused but out of view at offset {list.View.Offset}");
        }
        var expected = new List<string?> { "Top" };
        for (int i = 0; i < Rows; i++) expected.Add("Item " + i);
        expected.Add("Top");
        Assert.Equal(expected, order);
        // Going back to Top, which is outside the list, leaves the list at its end. The Tab that
        // follows must then bring Item 0 back into view from there.
        Assert.Equal(list.View.MaxOffset, list.View.Offset);
        // Up from the first row, wherever the list stands, goes to the button above it; Down comes back.
        Tap(list.Ui, Key.Tab);
        Tap(list.Ui, Key.Up);
        Assert.Equal("Top", list.Ui.World.Ui.Focus.Focused?.GameObject.Name);
        Tap(list.Ui, Key.Down);
        Assert.Equal("Item 0", list.Ui.World.Ui.Focus.Focused?.GameObject.Name);
        Assert.Equal(0f, list.View.Offset);
    }

    [Fact]
    public void A_drag_scrolls_the_list_and_clicks_nothing_while_a_short_press_still_clicks()
    {
        var list = Build();
        var at = list.Items[2].GetComponent<RectTransform>()!.ScreenCenter;
        list.Ui.Press(at);
        // Five pixels are too few to start a drag. Once it has started, the whole way from the
        // press counts, so the offset below is 300 and not 295.
        list.Ui.MoveTo(at + new Vector2(0f, 5f));
        Assert.Equal(0f, list.View.Offset);
        list.Ui.MoveTo(at + new Vector2(0f, 250f));
        list.Ui.MoveTo(at + new Vector2(0f, 300f));
        list.Ui.Release(at + new Vector2(0f, 300f));
        Assert.Equal(300f, list.View.Offset);
        // The content moved 300 along with the pointer, so the release is over Item 2 again. It is
        // the drag that must suppress the click, since the pointer has not left the button.
        Assert.Empty(list.Ui.Clicks);
        // Past the end it stops at the end.
        var from = list.Viewport.ScreenCenter;
        list.Ui.Press(from);
        list.Ui.MoveTo(from + new Vector2(0f, 5000f));
        list.Ui.Release(from + new Vector2(0f, 5000f));
        Assert.Equal(list.View.MaxOffset, list.View.Offset);
        // At offset 1400 Item 8 covers 200 to 400 of the viewport's height, so it is wholly in
        // view and can take the press.
        var shown = list.Items[8].GetComponent<RectTransform>()!.ScreenCenter;
        list.Ui.Press(shown);
        list.Ui.MoveTo(shown + new Vector2(0f, 4f));
        list.Ui.Release(shown + new Vector2(0f, 4f));
        Assert.Equal(new[] { "Item 8" }, list.Ui.Clicks);
    }

    /// <summary>
    /// PageDown moves by 500, which leaves 100 units of the 600-unit view on screen; End and Home
    /// go to fixed offsets.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.PageDown, 500f)]
    [InlineData(KeyCode.End, 1400f)]
    [InlineData(KeyCode.Home, 0f)]
    public void Page_keys_scroll_the_list_that_has_the_focus(KeyCode key, float expected)
    {
        var list = Build();
        list.View.ScrollTo(key == KeyCode.Home ? 700f : 0f);
        // The focused row is in view at the starting offset, so taking the focus need not scroll:
        // Item 5 covers 1000..1200 while offset 700 shows 700..1300. The offset is still read
        // after this step, so the page is measured from where the list really stands.
        list.Ui.World.Ui.Focus.SetFocus(list.Items[key == KeyCode.Home ? 5 : 0], visible: true);
        list.Ui.Host.Step();
        float before = list.View.Offset;
        list.Ui.World.Input.NotePhysicalPress(key, PadButton.None);
        list.Ui.Host.Step();
        Assert.Equal(key == KeyCode.PageDown ? before + expected : expected, list.View.Offset);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(-4)]
    [InlineData(9)]
    [InlineData(-9)]
    public void A_recording_keeps_the_wheel_with_the_keys_and_the_physical_press(int notches)
    {
        var input = new InputState();
        input.SetKey(Key.Tab, true);
        input.NotePhysicalPress(KeyCode.PageDown, PadButton.A);
        input.TurnWheel(notches);
        var snapshot = input.Snapshot();
        var again = new InputState();
        again.Apply(snapshot);
        // The clamp belongs to the input state itself, so a replay sees what the live frame saw: 9
        // is kept as 3 and -9 as -4.
        Assert.Equal(Math.Clamp(notches, -4, 3), again.WheelNotches);
        Assert.True(again.IsHeld(Key.Tab));
        Assert.Equal(KeyCode.PageDown, again.PhysicalKeyPressed);
        Assert.Equal(PadButton.A, again.PhysicalButtonPressed);
        // Taking a second snapshot from the restored state shows that applying one loses nothing
        // the snapshot compares.
        Assert.Equal(snapshot, again.Snapshot());
    }
}
