/*
 * Checks how keys move the focus between buttons, press the focused one and show or hide its focus
 * ring. Most tests start from Grid, send keys through Tap and compare the name returned by Focused
 * or the clicks the scene has recorded. Tab follows reading order and wraps around, while arrows
 * follow direction and stop at the edge. A canvas on top takes the focus over until it is
 * deactivated.
 */
using System.Numerics;
using Contrail.Engine.Input;
using Contrail.Engine.UI;

namespace Contrail.Engine.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>
    /// Shift goes down before the key so that both are held in the same step. It is released
    /// whether or not it was asked for, so no modifier leaks into the next Tap.
    /// </summary>
    private static void Tap(UiScene ui, Key key, bool shift = false)
    {
        if (shift) ui.World.Input.SetKey(Key.Shift, true);
        ui.World.Input.SetKey(key, true);
        ui.Host.Step();
        ui.World.Input.SetKey(key, false);
        ui.World.Input.SetKey(Key.Shift, false);
        ui.Host.Step();
    }

    private static string? Focused(UiScene ui) => ui.World.Ui.Focus.Focused?.GameObject.Name;

    /// <summary>A grid of buttons, made out of reading order: B1 B2 on the top row, C1 below, D1 D2 at the bottom.</summary>
    private static UiScene Grid()
    {
        // The creation order differs from the reading order, so a walk in creation order would
        // fail. B1 sits 20 units lower than B2, yet the two must count as one row.
        var ui = new UiScene();
        var canvas = ui.Canvas("C");
        ui.Button(canvas, "D2", new Vector2(250f, -500f));
        ui.Button(canvas, "B2", new Vector2(250f, 500f));
        ui.Button(canvas, "C1", new Vector2(0f, 10f));
        ui.Button(canvas, "B1", new Vector2(-250f, 480f));
        ui.Button(canvas, "D1", new Vector2(-250f, -500f));
        return ui;
    }

    [Fact]
    public void Tab_walks_rows_from_the_top_left_to_right_and_wraps_and_shift_tab_walks_back()
    {
        var ui = Grid();
        var seen = new List<string?>();
        for (int i = 0; i < 6; i++)
        {
            Tap(ui, Key.Tab);
            seen.Add(Focused(ui));
        }
        Assert.Equal(new[] { "B1", "B2", "C1", "D1", "D2", "B1" }, seen);
        // From B1, the first control, walking back wraps to the last one, D2.
        Tap(ui, Key.Tab, shift: true);
        Assert.Equal("D2", Focused(ui));
        Assert.True(ui.World.Ui.Focus.Focused!.ShowsFocus);
    }

    /// <summary>
    /// The nearest control need not be straight ahead: from B2, Down picks C1 (250 across, 490
    /// down) over D2 (1000 straight down). From B1, Up stays put although B2 lies 20 units higher.
    /// </summary>
    [Theory]
    [InlineData("B1", Key.Right, "B2")]
    [InlineData("B2", Key.Down, "C1")]
    [InlineData("C1", Key.Down, "D1")]
    [InlineData("D1", Key.Right, "D2")]
    [InlineData("D2", Key.Up, "C1")]
    [InlineData("B1", Key.Up, "B1")]
    [InlineData("B1", Key.Left, "B1")]
    public void Arrows_go_to_the_nearest_control_in_their_direction_and_stop_at_the_edge(string from, Key key, string to)
    {
        var ui = Grid();
        var start = ui.World.Ui.Focus.Reachable().First(s => s.GameObject.Name == from);
        start.Select();
        Tap(ui, key);
        Assert.Equal(to, Focused(ui));
    }

    [Fact]
    public void Confirm_keys_press_the_focused_button_and_a_first_press_with_nothing_focused_only_shows_the_focus()
    {
        var ui = Grid();
        Tap(ui, Key.Confirm);
        Assert.Empty(ui.Clicks);
        Assert.Equal("B1", Focused(ui));
        Tap(ui, Key.Confirm);
        Tap(ui, Key.Space);
        Tap(ui, Key.GamepadA);
        Assert.Equal(new[] { "B1", "B1", "B1" }, ui.Clicks);
    }

    [Fact]
    public void A_canvas_on_top_keeps_the_focus_to_itself_and_inert_or_hidden_controls_are_skipped()
    {
        var ui = Grid();
        var dialog = ui.Canvas("Dialog", sortOrder: 5);
        var yes = ui.Button(dialog, "Yes", new Vector2(-150f, 0f));
        var no = ui.Button(dialog, "No", new Vector2(150f, 0f));
        var hidden = ui.Button(dialog, "Hidden", new Vector2(0f, -300f));
        hidden.GameObject.SetActive(false);
        no.Interactable = false;
        ui.Host.Step();
        Tap(ui, Key.Tab);
        Assert.Equal("Yes", Focused(ui));
        // "Yes" is the one reachable control in the dialog, so Tab wraps from it to itself.
        Tap(ui, Key.Tab);
        Assert.Equal("Yes", Focused(ui));
        dialog.SetActive(false);
        ui.Host.Step();
        Assert.Null(ui.World.Ui.Focus.Focused);
        Tap(ui, Key.Tab);
        Assert.Equal("B1", Focused(ui));
        _ = yes;
    }

    [Fact]
    public void A_pointer_press_hides_the_focus_ring_until_a_key_is_used_again()
    {
        var ui = Grid();
        Tap(ui, Key.Tab);
        var focused = ui.World.Ui.Focus.Focused!;
        Assert.True(focused.ShowsFocus);
        // The point is 540 units above the centre, in the gap between B1 and B2, so the press hits
        // no button. The focus itself stays where it was.
        ui.Click(new Vector2(540f, 1500f));
        Assert.False(focused.ShowsFocus);
        Assert.True(focused.IsFocused);
        Tap(ui, Key.Tab);
        Assert.True(ui.World.Ui.Focus.Focused!.ShowsFocus);
    }
}
