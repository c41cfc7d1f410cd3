/*
 * Tests scrolling of the settings page in windows of several sizes, by Tab, pointer and wheel.
 * Open starts a harness, sets the window size, and opens the screen on a page, stepping frames so
 * that the layout has settled before anything is measured. The tests then send input and compare
 * the scroll offset with its two ends, 0 and MaxOffset, or a control's rectangle with the visible
 * area.
 */
using System.Numerics;
using Contrail.Engine.Input;
using Contrail.Engine.UI;
using Contrail.Game.Tests.UI;
using Contrail.Game.UI;

namespace Contrail.Game.Tests.Settings;

/// <summary>The settings page scrolled in windows too small for it, worked with the keys and the pointer.</summary>
public class SettingsScrollTests
{
    private static (GameHarness H, SettingsScreen Screen) Open(int width, int height, int page)
    {
        var h = GameHarness.Start(ghost: true);
        // The size is set before the screen opens, so its first layout already uses the small
        // window.
        h.World.Drawing.ScreenWidth = width;
        h.World.Drawing.ScreenHeight = height;
        ScreenHarness.Ui.OpenSettings();
        h.Step(2);
        var screen = ScreenHarness.Ui.settingsScreen!;
        screen.TabBtn(page);
        h.Step(2);
        return (h, screen);
    }

    /// <summary>
    /// Only the vertical extent is compared, with half a unit of tolerance for rounding. In a view
    /// from 100 to 500, a row from 99.6 to 149.6 is within, and one from 460 to 510 is not.
    /// </summary>
    private static bool Within(UiRect inner, UiRect outer) =>
        inner.Y >= outer.Y - 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(320, 568)]
    [InlineData(568, 320)]
    public void Tab_walks_the_controls_page_to_its_last_row_and_each_control_it_reaches_is_in_view(int width, int height)
    {
        var (h, screen) = Open(width, height, page: 1);
        var view = screen.scroll!.GetComponent<RectTransform>()!;
        Assert.True(screen.scroll.MaxOffset > 0f, "the page fits without scrolling");
        var page = screen.pages[1].Transform;
        var reached = new List<string>();
        // The limit of 60 stops a focus that goes round without reaching the last row. The page
        // needs 2 + 4 * actions stops, so 14 actions (58) still fit and 15 (62) would not.
        for (int i = 0; i < 60 && !reached.Contains("Reset To Defaults"); i++)
        {
            h.Tap(Key.Tab);
            var focused = h.World.Ui.Focus.Focused!;
            // Tab also visits controls outside the page, such as the tabs; those do not scroll and
            // are not counted.
            if (!IsUnder(focused.Transform, page)) continue;
            reached.Add(focused.GameObject.Name);
            var r = focused.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(Within(r, view.ScreenRect), $"{focused.GameObject.Name} {r} is focused out of view {view.ScreenRect} at {width}x{height}");
        }
        // The steering choice, four slots for each action and the reset, in reading order.
        Assert.Equal(1 + 4 * (int)InputAction.Count + 1, reached.Count);
        Assert.Equal("Steering", reached[0]);
        Assert.Equal("Reset To Defaults", reached[^1]);
        Assert.Equal(screen.scroll.MaxOffset, screen.scroll.Offset);
        // Shift+Tab goes back up the same way, and Home brings the page back to its top.
        h.World.Input.SetKey(Key.Shift, true);
        h.Tap(Key.Tab);
        h.World.Input.SetKey(Key.Shift, false);
        Assert.Equal(reached[^2], h.World.Ui.Focus.Focused!.GameObject.Name);
        h.World.Input.NotePhysicalPress(KeyCode.Home, PadButton.None);
        h.Step();
        Assert.Equal(0f, screen.scroll.Offset);
    }

    [Fact]
    public void A_press_on_a_tab_with_a_row_scrolled_under_it_opens_the_tab_and_presses_no_row()
    {
        var (h, screen) = Open(1280, 720, page: 1);
        var tab = screen.tabs[2].RectTransform;
        var at = tab.ScreenCenter;
        // Scrolled so that a row of slots lies under the Display tab, clipped away.
        Button? under = null;
        // The offset moves in steps of 4 until some slot's rectangle covers the centre of the tab.
        // The rectangle test ignores clipping, which is how a hidden row can be found there.
        for (float offset = 0f; offset <= screen.scroll!.MaxOffset && under is null; offset += 4f)
        {
            screen.scroll.ScrollTo(offset);
            foreach (var slot in screen.slots)
            {
                if (slot.button!.GetComponent<RectTransform>()!.ContainsScreenPoint(at)) under = slot.button;
            }
        }
        Assert.NotNull(under);
        h.Step();
        // Press and release fall in separate frames, as a click needs both. The tab must open, and
        // no slot may start capturing.
        h.World.Input.SetPointer(at, true);
        h.Step();
        h.World.Input.SetPointer(at, false);
        h.Step();
        Assert.Equal(2, screen.Page);
        Assert.Equal(-1, screen.Capturing);
    }

    [Fact]
    public void The_wheel_over_the_page_scrolls_it_and_stops_at_either_end()
    {
        var (h, screen) = Open(1280, 720, page: 1);
        var scroll = screen.scroll!;
        // The wheel acts on what lies under the pointer, so the pointer is first placed over the
        // page without being pressed.
        h.World.Input.SetPointer(scroll.GetComponent<RectTransform>()!.ScreenCenter, false);
        // Thirty turns are more than the page needs, so the offset must stop at exactly MaxOffset;
        // a single turn back then has to move it at once.
        for (int i = 0; i < 30; i++)
        {
            h.World.Input.TurnWheel(-3);
            h.Step();
        }
        Assert.True(scroll.MaxOffset > 0f);
        Assert.Equal(scroll.MaxOffset, scroll.Offset);
        h.World.Input.TurnWheel(1);
        h.Step();
        Assert.True(scroll.Offset < scroll.MaxOffset);
        for (int i = 0; i < 30; i++)
        {
            h.World.Input.TurnWheel(3);
            h.Step();
        }
        Assert.Equal(0f, scroll.Offset);
        Assert.True(scroll.Thumb!.GameObject.ActiveInHierarchy, "a page that scrolls shows no thumb");
        // A new page opens at its top; one that fits shows no thumb.
        scroll.ScrollTo(scroll.MaxOffset);
        screen.TabBtn(3);
        h.Step();
        Assert.Equal(0f, scroll.Offset);
        Assert.Equal(0f, scroll.MaxOffset);
        Assert.False(scroll.Thumb.GameObject.ActiveInHierarchy);
    }

    private static bool IsUnder(Engine.Core.Transform t, Engine.Core.Transform root)
    {
        // The walk starts at the transform itself, so the root counts as being under itself;
        // running out of parents gives false.
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root) return true;
        }
        return false;
    }
}
