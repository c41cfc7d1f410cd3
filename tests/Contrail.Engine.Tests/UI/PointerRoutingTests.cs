/*
 * Checks which object receives a pointer press and what follows from it: clicks, drags, tints,
 * errors and the back key. Tests build canvases in a UiScene, drive the pointer through Press,
 * MoveTo, Release, Click or Hover, or straight through World.Input, and compare the scene's
 * recorded clicks or a PointerProbe's log. A press first finds the topmost hit object and then the
 * nearest handler at or above it; that handler keeps the drag and the release. When World.Input is
 * used directly, Host.Step has to run before queued presses reach the UI.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// The middle of the 1080×1920 window, where a rectangle with zero offset is centred. At this
    /// size one canvas unit is one pixel, so offsets in units can be added to it directly.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    /// <summary>
    /// With equal sort orders the canvas made later wins, as the -3, -3 row shows.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "B")]
    [InlineData(1, 0, "A")]
    [InlineData(-3, -3, "B")]
    public void A_press_goes_to_the_canvas_with_the_highest_sort_order(int orderA, int orderB, string expected)
    {
        var ui = new UiScene();
        ui.Button(ui.Canvas("A", orderA), "A");
        ui.Button(ui.Canvas("B", orderB), "B");

        ui.Click(Centre);

        Assert.Equal(new[] { expected }, ui.Clicks);
    }

    [Fact]
    public void A_sort_order_changed_at_run_time_restacks_the_canvases()
    {
        var ui = new UiScene();
        var a = ui.Canvas("A", 0);
        ui.Button(a, "A");
        ui.Button(ui.Canvas("B", 1), "B");
        ui.Click(Centre);

        // Order 2 now beats B's order 1, so the same point reaches A on the second click.
        a.GetComponent<Canvas>()!.SortOrder = 2;
        ui.Click(Centre);

        Assert.Equal(new[] { "B", "A" }, ui.Clicks);
    }

    [Theory]
    [InlineData("", "Later")]
    [InlineData("Later inactive", "Earlier/Child")]
    [InlineData("Later inactive, Child not a target", "Earlier")]
    [InlineData("Later button disabled", null)]
    [InlineData("Later image disabled", "Earlier/Child")]
    public void Within_a_canvas_later_siblings_and_children_are_on_top(string changes, string? expected)
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("C");
        // The three rectangles all cover the centre at x = 540: Earlier spans 390 to 690, its
        // child 490 to 590 and Later 440 to 740. Only stacking decides which one is hit.
        var earlier = ui.Image(canvas, "Earlier", Vector2.Zero, new Vector2(300f, 300f)).GameObject;
        var child = ui.Image(earlier, "Earlier/Child", Vector2.Zero, new Vector2(100f, 100f));
        var later = ui.Image(canvas, "Later", new Vector2(50f, 0f), new Vector2(300f, 300f)).GameObject;
        foreach (var go in new[] { earlier, child.GameObject, later })
        {
            var button = new Button();
            // The name is copied to a local inside the loop, so that each listener records its own
            // object.
            var name = go.Name;
            button.OnClick.AddPersistentListener(() => ui.Clicks.Add(name));
            go.AttachComponent(button);
        }
        // The flags are matched as substrings, so one row can switch on several changes at once.
        if (changes.Contains("Later inactive")) later.SetActive(false);
        if (changes.Contains("Child not a target")) child.RaycastTarget = false;
        if (changes.Contains("Later button disabled")) later.GetComponent<Button>()!.Enabled = false;
        if (changes.Contains("Later image disabled")) later.GetComponent<Image>()!.Enabled = false;

        ui.Click(Centre);

        // A disabled button's image still takes the press: nothing clicks, not even what lies below.
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, ui.Clicks);
    }

    /// <summary>
    /// Ways to switch off the top canvas or a part of it. They fall into three outcomes: the top
    /// button still clicks, the press falls through to the bottom canvas, or the press is swallowed
    /// and nothing clicks.
    /// </summary>
    public enum TopBlocker
    {
        Nothing,
        ReceiverOff,
        ReceiverMissing,
        CanvasDisabled,
        CanvasInactive,
        GroupIgnoresRaycasts,
        GroupDisabled,
        GroupNotInteractable,
        ButtonNotInteractable,
    }

    /// <summary>
    /// A null expectation means that the press was swallowed. Ignoring raycasts makes the panel
    /// transparent to the pointer, whereas not being interactable still blocks what lies below.
    /// </summary>
    [Theory]
    [InlineData(TopBlocker.Nothing, "Top")]
    [InlineData(TopBlocker.ReceiverOff, "Bottom")]
    [InlineData(TopBlocker.ReceiverMissing, "Bottom")]
    [InlineData(TopBlocker.CanvasDisabled, "Bottom")]
    [InlineData(TopBlocker.CanvasInactive, "Bottom")]
    [InlineData(TopBlocker.GroupIgnoresRaycasts, "Bottom")]
    [InlineData(TopBlocker.GroupDisabled, "Top")]
    [InlineData(TopBlocker.GroupNotInteractable, null)]
    [InlineData(TopBlocker.ButtonNotInteractable, null)]
    public void A_canvas_that_does_not_take_input_lets_the_press_through(TopBlocker blocker, string? expected)
    {
        var ui = new UiScene();
        ui.Button(ui.Canvas("BottomCanvas", 0), "Bottom");
        // ReceiverMissing takes effect here, while the canvas is built, so the switch below has no
        // case for it.
        var top = ui.Canvas("TopCanvas", 1, receivesInput: blocker != TopBlocker.ReceiverMissing);
        var panel = ui.Rect(top, "Panel", Vector2.Zero, new Vector2(600f, 600f)).GameObject;
        var topButton = ui.Button(panel, "Top");
        var group = panel.AddComponent<CanvasGroup>();
        switch (blocker)
        {
            case TopBlocker.ReceiverOff: top.GetComponent<CanvasInputReceiver>()!.Enabled = false; break;
            case TopBlocker.CanvasDisabled: top.GetComponent<Canvas>()!.Enabled = false; break;
            case TopBlocker.CanvasInactive: top.SetActive(false); break;
            case TopBlocker.GroupIgnoresRaycasts: group.BlocksRaycasts = false; break;
            // A disabled group has no say: its BlocksRaycasts = false is disregarded and the top
            // button still clicks.
            case TopBlocker.GroupDisabled:
                group.BlocksRaycasts = false;
                group.Enabled = false;
                break;
            case TopBlocker.GroupNotInteractable: group.Interactable = false; break;
            case TopBlocker.ButtonNotInteractable: topButton.Interactable = false; break;
        }

        ui.Click(Centre);

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, ui.Clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_shows_its_disabled_tint_one_held_its_pressed_tint_and_one_under_the_pointer_its_highlight()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("C");
        var inert = ui.Button(canvas, "Inert", new Vector2(-300f, 0f));
        inert.Interactable = false;
        var live = ui.Button(canvas, "Live", new Vector2(300f, 0f));

        // The tints are read while the pointer is still down, since the release below turns the
        // pressed tint into the highlight.
        ui.Press(Centre + new Vector2(300f, 0f));

        Assert.Equal(inert.DisabledTint, inert.GetComponent<Image>()!.Tint);
        Assert.Equal(live.PressedTint, live.GetComponent<Image>()!.Tint);
        ui.Release(Centre + new Vector2(300f, 0f));
        Assert.True(live.IsHighlighted);
        Assert.False(inert.IsHighlighted);
        Assert.Equal(live.HighlightedTint, live.GetComponent<Image>()!.Tint);
        // 500 units above the centre is clear of both buttons, so the highlight has to go.
        ui.Hover(Centre + new Vector2(0f, 500f));
        Assert.False(live.IsHighlighted);
        Assert.Equal(live.NormalTint, live.GetComponent<Image>()!.Tint);
    }

    /// <summary>
    /// In the third row the pointer leaves the button and comes back before the release, which
    /// still counts as a click. In the last row it moves from side to side but stays over the
    /// button, 99 units from the centre at most.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 400f, 400f, false)]
    [InlineData(0f, 400f, 0f, true)]
    [InlineData(400f, 0f, 0f, false)]
    [InlineData(90f, -90f, 99f, true)]
    public void A_click_needs_the_press_and_the_release_over_the_button(float pressX, float moveX, float releaseX, bool clicks)
    {
        var ui = new UiScene();
        ui.Button(ui.Canvas("C"), "B");

        ui.Press(Centre + new Vector2(pressX, 0f));
        ui.MoveTo(Centre + new Vector2(moveX, 0f));
        ui.Release(Centre + new Vector2(releaseX, 0f));

        Assert.Equal(clicks ? 1 : 0, ui.Clicks.Count);
    }

    [Fact]
    public void A_drag_handler_gets_press_drag_and_release_wherever_the_pointer_goes()
    {
        var ui = new UiScene();
        var pad = ui.Image(ui.Canvas("C"), "Pad", Vector2.Zero, new Vector2(200f, 200f));
        var probe = pad.GameObject.AddComponent<PointerProbe>();
        // The knob is hit first and, having no handler of its own, passes the press to the pad.
        ui.Image(pad.GameObject, "Knob", Vector2.Zero, new Vector2(50f, 50f));

        ui.Press(new Vector2(540f, 960f));
        // A move to the same point writes no drag entry.
        ui.MoveTo(new Vector2(540f, 960f));
        ui.MoveTo(new Vector2(560f, 950f));
        // The pad spans 440 to 640 by 860 to 1060, so this point is far outside it, yet the drag
        // still arrives.
        ui.MoveTo(new Vector2(900f, 100f));
        // The release also moves the pointer by 10, so it logs a drag first and then an "up" with
        // no movement. No click follows, because the pointer is off the pad.
        ui.Release(new Vector2(910f, 100f));
        ui.Hover(new Vector2(600f, 900f));

        // Each delta is measured from the previous position: 900 - 560 = 340 and 100 - 950 = -850.
        // The press position stays fixed throughout.
        Assert.Equal(new[]
        {
            "down 540,960 d0,0 from 540,960",
            "drag 560,950 d20,-10 from 540,960",
            "drag 900,100 d340,-850 from 540,960",
            "drag 910,100 d10,0 from 540,960",
            "up 910,100 d0,0 from 540,960",
        }, probe.Log);
    }

    [Fact]
    public void A_press_reaches_the_nearest_handler_above_the_hit_object_and_its_release_the_same_one()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("C");
        var outer = ui.Image(canvas, "Outer", Vector2.Zero, new Vector2(400f, 400f)).GameObject;
        var outerProbe = outer.AddComponent<PointerProbe>();
        // Middle has a handler but no image, so it can be reached only through its child, Label.
        var middle = ui.Rect(outer, "Middle", Vector2.Zero, new Vector2(300f, 300f)).GameObject;
        var middleProbe = middle.AddComponent<PointerProbe>();
        ui.Image(middle, "Label", Vector2.Zero, new Vector2(100f, 100f));

        ui.Click(Centre);
        // x = 720 lies beyond Middle's right edge at 690 but within Outer's at 740, so this click
        // goes to the outer probe. One down, up and click in each log proves that neither saw the
        // other's events.
        ui.Click(Centre + new Vector2(180f, 0f));

        Assert.Equal(new[] { "down", "up", "click" }, middleProbe.Log.Select(l => l.Split(' ')[0]));
        Assert.Equal(new[] { "down", "up", "click" }, outerProbe.Log.Select(l => l.Split(' ')[0]));
    }

    [Fact]
    public void A_handler_deactivated_during_its_press_gets_no_release()
    {
        var ui = new UiScene();
        var pad = ui.Image(ui.Canvas("C"), "Pad", Vector2.Zero, new Vector2(200f, 200f)).GameObject;
        var probe = pad.AddComponent<PointerProbe>();

        ui.Press(Centre);
        pad.SetActive(false);
        ui.MoveTo(Centre + new Vector2(5f, 0f));
        ui.Release(Centre);

        // The one entry is the "down"; neither the move nor the release reached the inactive pad.
        Assert.Single(probe.Log);
    }

    [Fact]
    public void A_failing_handler_is_reported_and_the_frame_goes_on()
    {
        var ui = new UiScene();
        var errors = new List<string>();
        ui.World.Error += (where, _) => errors.Add(where);
        var button = ui.Button(ui.Canvas("C"), "B");
        // This listener throws in addition to the one that records the click, so both the recorded
        // "B" and one reported error are expected.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        var counter = button.GameObject.AddComponent<FrameCounter>();

        ui.Click(Centre);

        Assert.Equal(new[] { "B" }, ui.Clicks);
        Assert.Single(errors);
        // Click takes two frames, one for the press and one for the release. A count of 2 proves
        // that the exception did not cut the second frame short.
        Assert.Equal(2, counter.Updates);
    }

    [Fact]
    public void Pointer_over_ui_and_the_back_key_are_read_per_frame()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("C");
        ui.Button(canvas, "B");
        var label = ui.Image(canvas, "Label", new Vector2(0f, 400f), new Vector2(200f, 200f));
        label.RaycastTarget = false;

        ui.World.Input.SetPointer(Centre, false);
        // No frame runs between SetPointer and this read, so the answer reflects the current
        // pointer position.
        Assert.True(ui.World.Ui.IsPointerOverUi);
        ui.World.Input.SetPointer(Centre + new Vector2(0f, 400f), false);
        Assert.False(ui.World.Ui.IsPointerOverUi);

        // Input.Key resolves through the enclosing Contrail.Engine namespace, which is why no
        // using line for Contrail.Engine.Input is needed.
        ui.World.Input.SetKey(Input.Key.GamepadB, true);
        ui.Host.Step();
        Assert.True(ui.World.Ui.BackPressed);
        // The first caller uses up the back press and the second gets false, so one press cannot
        // serve two of them.
        Assert.True(ui.World.Ui.TryUseBack());
        Assert.False(ui.World.Ui.TryUseBack());
        // The key is still held, but a press counts only in the frame where it begins.
        ui.Host.Step();
        Assert.False(ui.World.Ui.BackPressed);
        ui.World.Input.SetKey(Input.Key.GamepadB, false);
        ui.World.Input.SetKey(Input.Key.Back, true);
        ui.Host.Step();
        Assert.True(ui.World.Ui.BackPressed);
    }

    [Fact]
    public void Routing_a_press_drag_and_release_allocates_nothing()
    {
        // Sixty buttons on three canvases give the routing plenty to search through, with the pad
        // on top at order 5.
        var ui = new UiScene();
        for (int c = 0; c < 3; c++)
        {
            var canvas = ui.Canvas("C" + c, c);
            for (int i = 0; i < 20; i++) ui.Button(canvas, $"B{c}.{i}", new Vector2(i * 10f - 500f, c * 300f));
        }
        var pad = ui.Image(ui.Canvas("Pad", 5), "Pad", new Vector2(0f, -600f), new Vector2(300f, 300f)).GameObject;
        pad.AddComponent<DragSink>();
        void Cycle(Vector2 at)
        {
            ui.Press(at);
            for (int i = 0; i < 5; i++) ui.MoveTo(at + new Vector2(i, i));
            ui.Release(at);
            _ = ui.World.Ui.IsPointerOverUi;
        }
        // The pad's centre: 600 units below the middle, 960 - 600 = 360.
        var onPad = new Vector2(540f, 360f);
        // A warm-up run, so that one-time costs such as first-use buffers fall outside the
        // measurement.
        Cycle(onPad);

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        // Anything that allocates, assertions included, must stay outside the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 20; k++) Cycle(onPad);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
    }

    /// <summary>
    /// Empty handlers keep the measurement to the routing itself; PointerProbe would allocate a
    /// string per event.
    /// </summary>
    private sealed class DragSink : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public void OnPointerDown(PointerEventData eventData) { }
        public void OnDrag(PointerEventData eventData) { }
        public void OnPointerUp(PointerEventData eventData) { }
    }

    /// <summary>
    /// Counts the frames in which its object was updated.
    /// </summary>
    private sealed class FrameCounter : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void Presses_and_releases_within_one_frame_each_reach_the_ui_in_order()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("C");
        ui.Button(canvas, "Left", new Vector2(-300f, 0f));
        ui.Button(canvas, "Right", new Vector2(300f, 0f));
        var input = ui.World.Input;

        // A tap on each button, all between two frames, as a host that queues its pointer events reports them.
        input.SetPointer(Centre + new Vector2(-300f, 0f), held: true);
        input.SetPointer(Centre + new Vector2(-300f, 0f), held: false);
        input.TapPointer(Centre + new Vector2(300f, 0f));
        // A single step has to replay the queued down, up, down and up in order; looking only at
        // the final pointer state would lose both taps.
        ui.Host.Step();
        Assert.Equal(new[] { "Left", "Right" }, ui.Clicks);

        // A release and a new press in one frame: the old press ends, the new one is held on.
        ui.Press(Centre + new Vector2(-300f, 0f));
        input.SetPointer(Centre + new Vector2(-300f, 0f), held: false);
        input.SetPointer(Centre + new Vector2(300f, 0f), held: true);
        // The release over Left completes its click, while the press on Right is only held, so
        // "Right" is not recorded until the release below.
        ui.Host.Step();
        Assert.Equal(new[] { "Left", "Right", "Left" }, ui.Clicks);
        ui.Release(Centre + new Vector2(300f, 0f));
        Assert.Equal(new[] { "Left", "Right", "Left", "Right" }, ui.Clicks);
    }
}
