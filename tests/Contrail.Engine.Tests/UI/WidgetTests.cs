/*
 * Checks how button events call, drop and copy their handlers, and how a toggle reports and shows
 * its state. Handlers are of two kinds: persistent ones, as a layout binds them, and listeners
 * added by code, which can be removed and do not travel with a copy. The tests raise events either
 * by a click through UiScene, which steps the frames, or by Invoke, and then compare a log of
 * calls in order.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The middle of the 1080x1920 window, where widgets made at position zero on the canvas lie.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    [Fact]
    public void Code_removes_only_the_handlers_it_added()
    {
        var ui = new UiScene();
        var button = ui.Button(ui.Canvas("C"), "Layout");
        // Removal works with a local function because delegates with the same target and method
        // are equal, even when they are separate objects.
        void Mine() => ui.Clicks.Add("mine");
        void Other() => ui.Clicks.Add("other");
        button.OnClick.AddListener(Mine);
        button.OnClick.AddListener(Other);

        ui.Click(Centre);
        button.OnClick.RemoveListener(Mine);
        ui.Click(Centre);
        button.OnClick.RemoveAllListeners();
        ui.Click(Centre);

        // The persistent handler runs first and then the listeners in the order they were added.
        // The three clicks log three, two and one names, as Mine goes and then Other.
        Assert.Equal(new[] { "Layout", "mine", "other", "Layout", "other", "Layout" }, ui.Clicks);
        Assert.Equal(1, button.OnClick.PersistentListenerCount);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_handler_may_remove_itself_and_others_while_the_event_runs()
    {
        var e = new UiEvent();
        var log = new List<string>();
        // Both variables are declared before the lambda that names them; it reads them when it
        // runs, by which time they are assigned.
        Action? first = null, second = null;
        first = () =>
        {
            log.Add("first");
            e.RemoveListener(first!);
            e.RemoveListener(second!);
        };
        second = () => log.Add("second");
        e.AddListener(first);
        e.AddListener(second);
        e.AddListener(() => log.Add("third"));

        e.Invoke();
        e.Invoke();

        // Second is removed before its turn in the first Invoke and so does not run at all, while
        // third is not skipped although the list shrank during the call.
        Assert.Equal(new[] { "first", "third", "third" }, log);
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void A_copied_widget_keeps_its_layout_handlers_bound_to_the_copy_and_none_added_by_code()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas("C");
        var row = ui.Image(canvas, "Row", Vector2.Zero, new Vector2(200f, 200f)).GameObject;
        var label = row.AddComponent<Label>();
        var button = row.AddComponent<Button>();
        // The label is handed over as the handler's target, and the static lambda captures
        // nothing, so a copied row can bind the call to its own Label. The counts below tell the
        // two labels apart.
        button.OnClick.AddPersistentListener(label, static l => l.Presses++);
        button.OnClick.AddListener(() => ui.Clicks.Add("original only"));

        var copy = ui.World.Instantiate(row, canvas.Transform);
        var copyButton = copy.GetComponent<Button>()!;
        copyButton.OnClick.AddListener(() => ui.Clicks.Add("copy only"));
        copyButton.OnClick.Invoke();

        Assert.Equal(0, label.Presses);
        Assert.Equal(1, copy.GetComponent<Label>()!.Presses);
        Assert.Equal(new[] { "copy only" }, ui.Clicks);
        button.OnClick.Invoke();
        Assert.Equal(1, label.Presses);
        Assert.Equal(new[] { "copy only", "original only" }, ui.Clicks);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_graphics_and_can_be_set_quietly()
    {
        var ui = new UiScene();
        var background = ui.Image(ui.Canvas("C"), "Sound", Vector2.Zero, new Vector2(200f, 200f));
        var on = ui.Image(background.GameObject, "On", Vector2.Zero, new Vector2(100f, 100f));
        var off = ui.Image(background.GameObject, "Off", Vector2.Zero, new Vector2(100f, 100f));
        var toggle = new Toggle { Graphic = on, OffGraphic = off };
        var seen = new List<bool>();
        toggle.OnValueChanged.AddPersistentListener(seen.Add);
        background.GameObject.AttachComponent(toggle);
        // Nothing set IsOn, so a toggle starts on, and its graphics are in line as soon as it is
        // attached.
        Assert.True(on.Enabled);
        Assert.False(off.Enabled);

        ui.Click(Centre);
        Assert.False(toggle.IsOn);
        Assert.False(on.Enabled);
        Assert.True(off.Enabled);

        toggle.SetIsOnWithoutNotify(true);
        Assert.True(on.Enabled);
        toggle.Interactable = false;
        ui.Click(Centre);

        Assert.True(toggle.IsOn);
        // One entry, from the first click: the quiet set changes the graphics without an event,
        // and the click on a toggle that is not interactable does nothing.
        Assert.Equal(new[] { false }, seen);
    }

    private sealed class Label : Component
    {
        public int Presses;
    }
}
