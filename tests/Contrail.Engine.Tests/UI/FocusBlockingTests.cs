/*
 * Checks two Canvas switches that limit where the keyboard focus may go: BlocksFocusBelow and
 * HorizontalKeysMoveFocus. Tests build canvases in a UiScene, select a button, send keys through
 * Tap and then read the focused control or the recorded clicks. Both switches are flipped back
 * within the same scene, which shows that they take effect at run time.
 */
using System.Numerics;
using Contrail.Engine.Input;
using Contrail.Engine.UI;

namespace Contrail.Engine.Tests.UI;

public class FocusBlockingTests
{
    /// <summary>
    /// Runs one step with the key down and one with it up, so that the next Tap of the same key
    /// counts as a new press.
    /// </summary>
    private static void Tap(UiScene s, Key key)
    {
        s.World.Input.SetKey(key, true);
        s.Host.Step();
        s.World.Input.SetKey(key, false);
        s.Host.Step();
    }

    [Fact]
    public void A_blocking_canvas_keeps_the_focus_from_the_canvas_below_while_its_own_input_is_off()
    {
        var s = new UiScene();
        var below = s.Canvas("Below", 0);
        s.Button(below, "Play");
        var over = s.Canvas("Over", 10);
        over.GetComponent<Canvas>()!.BlocksFocusBelow = true;
        var back = s.Button(over, "Back");
        s.Host.Step();
        back.Select();
        // The upper canvas can no longer hold the focus but still blocks, so "Play" stays out of
        // reach and nothing is focused.
        over.GetComponent<CanvasInputReceiver>()!.Enabled = false;
        for (int i = 0; i < 3; i++) Tap(s, Key.Confirm);
        Assert.Empty(s.Clicks);
        Assert.Null(s.World.Ui.Focus.Focused);

        over.GetComponent<Canvas>()!.BlocksFocusBelow = false;
        // With nothing focused, the first Confirm only places the focus on "Play"; the second
        // presses it.
        Tap(s, Key.Confirm);
        Tap(s, Key.Confirm);
        Assert.Equal(new[] { "Play" }, s.Clicks);
    }

    [Fact]
    public void Left_and_right_leave_the_focus_where_a_canvas_gives_them_its_own_meaning()
    {
        var s = new UiScene();
        var canvas = s.Canvas("Screen", 0);
        var left = s.Button(canvas, "Left", new Vector2(-300f, 0f));
        var right = s.Button(canvas, "Right", new Vector2(300f, 0f));
        s.Host.Step();
        left.Select();
        canvas.GetComponent<Canvas>()!.HorizontalKeysMoveFocus = false;
        Tap(s, Key.Right);
        Assert.Same(left, s.World.Ui.Focus.Focused);
        canvas.GetComponent<Canvas>()!.HorizontalKeysMoveFocus = true;
        Tap(s, Key.Right);
        Assert.Same(right, s.World.Ui.Focus.Focused);
    }
}
