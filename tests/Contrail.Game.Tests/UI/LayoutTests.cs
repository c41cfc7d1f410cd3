/*
 * Starts the whole game in a harness, brings its screens up one after another at several window
 * sizes, and measures the rectangles the layout gives. Screens is a lazy iterator that drives the
 * game between yields, so the loop that consumes it measures each screen while it is up. Walk
 * visits what is active, IsFaded and InView drop what cannot be seen, and CheckText and Overlap
 * judge the rest. Further tests measure the upgrade screen above a banner, the touch stick, and
 * the path of the keyboard focus.
 */
using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Engine.UI;
using Contrail.Game.Run;
using static Contrail.Game.Tests.UI.ScreenHarness;

namespace Contrail.Game.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Width and height pairs: two upright 9:16 windows, two wide 16:9 ones, and a low 1000 by 400
    /// window that leaves the least height for stacked rows.
    /// </summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 },
        { 1080, 1920 },
        { 1280, 720 },
        { 1920, 1080 },
        { 1000, 400 },
    };

    /// <summary>Every screen a player meets, brought up in turn; each check runs on what is on screen then.</summary>
    private static IEnumerable<string> Screens(GameHarness h)
    {
        // The code between two yields runs only when the caller asks for the next name. Collecting
        // the names into a list first would run the whole tour at once and leave only the last
        // screen to measure. Each step also relies on the state the one before it left behind.
        yield return "start";
        Ui.UpgradeBtn();
        h.StepSeconds(0.5);
        yield return "upgrade";
        h.Tap(Key.Back);
        Ui.CharacterBtn();
        h.StepSeconds(0.5);
        yield return "characters";
        h.Tap(Key.Back);
        h.StepSeconds(0.5);
        Ui.SettingBtn();
        h.StepSeconds(0.5);
        yield return "settings";
        foreach (var (page, name) in new[] { (1, "controls"), (2, "display"), (3, "accessibility") })
        {
            Ui.settingsScreen!.TabBtn(page);
            h.StepSeconds(0.2);
            yield return "settings " + name;
        }
        // Settings must be closed first: Back raises the quit question only when nothing else is
        // in front of the start screen.
        Ui.BackBtn();
        h.StepSeconds(0.5);
        h.Tap(Key.Back);
        yield return "quit";
        Ui.StayBtn();
        h.Press(Ui.playBtn);
        h.StepSeconds(1);
        yield return "hud";
        // The offer is raised by a direct call, so the tour needs no crash; SkipBtn below then
        // declines it, which leads to the game-over screen.
        h.Game.Revive();
        h.Step();
        yield return "revive";
        Ui.SkipBtn();
        h.StepSeconds(0.6);
        yield return "game over";
        Ui.StartReward(0f, 40);
        h.StepSeconds(0.2);
        yield return "reward";
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_screen_fits_the_window_and_no_two_buttons_overlap(int width, int height)
    {
        var h = GameHarness.Start(ghost: true);
        // The size is set after the start, so frames have to pass before any rectangle is read for
        // the new window.
        h.World.Drawing.ScreenWidth = width;
        h.World.Drawing.ScreenHeight = height;
        h.Step(2);
        foreach (var screen in Screens(h))
        {
            h.Step(2);
            foreach (var canvas in h.World.Ui.Canvases)
            {
                if (!canvas.IsActiveAndEnabled) continue;
                // A dialog may cover the screen under it; within one canvas nothing may overlap.
                var controls = new List<(string Name, UiRect Rect)>();
                var view = canvas.Size;
                // A return inside this callback skips one object only; Walk still goes on to its
                // children.
                Walk(canvas.GameObject, go =>
                {
                    var rect = go.GetComponent<RectTransform>();
                    if (rect is null || !rect.TryGetFrame(out var frame)) return;
                    var r = frame.CanvasRect;
                    // InView comes last because it cuts r to the masks. From here on r is the part
                    // in view, so a row scrolled halfway out of a list is judged by its visible
                    // half.
                    bool visible = go.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g && g.DrawColor.A > 0.01f &&
                        !IsFaded(go) && InView(go, ref r);
                    if (!visible || r.Width <= 0f) return;
                    string where = $"{screen} at {width}x{height}: {go.Name} {r}";
                    // One canvas unit of slack on each side absorbs rounding: an edge at -0.8
                    // passes, one at -1.5 fails.
                    Assert.True(r.X >= -1f && r.Y >= -1f && r.X + r.Width <= view.X + 1f && r.Y + r.Height <= view.Y + 1f,
                        $"{where} leaves the view {view}");
                    if (go.GetComponent<Text>() is { } text) CheckText(text, r, where);
                    // Only an object that carries both a visible graphic and an enabled Selectable
                    // counts as a control; labels and plates may lie over one another.
                    if (go.GetComponent<Selectable>() is { IsActiveAndEnabled: true }) controls.Add((go.Name, r));
                });
                // Starting j after i compares each pair once and never a control with itself.
                for (int i = 0; i < controls.Count; i++)
                {
                    for (int j = i + 1; j < controls.Count; j++)
                    {
                        Assert.False(Overlap(controls[i].Rect, controls[j].Rect),
                            $"{screen} at {width}x{height}: {controls[i].Name} {controls[i].Rect} overlaps {controls[j].Name} {controls[j].Rect}");
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_upgrade_screen_keeps_title_rows_and_wallet_apart_above_the_banner(int width, int height)
    {
        // The ad settings are chosen so that a banner is filled. The inset is asserted below
        // before anything is measured, since without a banner the room above it would not be
        // tested.
        var h = GameHarness.Start(ads: Contrail.Game.Ads.Simulated.AdNetworkSettings.For(Contrail.Game.Ads.Simulated.AdFill.Fill));
        h.World.Drawing.ScreenWidth = width;
        h.World.Drawing.ScreenHeight = height;
        h.StepSeconds(3);
        Ui.UpgradeBtn();
        h.StepSeconds(0.5);
        var root = Ui.upgradeUI!;
        var canvas = root.GetComponent<Canvas>()!;
        Assert.True(canvas.BottomInset > 0f, "the banner is on by default");
        var parts = new List<(string Name, UiRect Rect)>();
        foreach (var name in new[] { "Title", "Wallet", "Close", "Shield row", "Boost row", "Magnet row", "Coin doubler row" })
        {
            Assert.True(h.Find(root, name).GetComponent<RectTransform>()!.TryGetFrame(out var frame));
            parts.Add((name, frame.CanvasRect));
        }
        // Y grows upward, so the inset is the lowest permitted edge: with an inset of 100, a row
        // starting at 99 passes and one at 98 fails.
        foreach (var (name, r) in parts)
            Assert.True(r.Y >= canvas.BottomInset - 1f && r.Y + r.Height <= canvas.Size.Y + 1f, $"{name} {r} leaves the room above the banner at {width}x{height}");
        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i].Rect, parts[j].Rect);
                // One axis with a gap of at least 4 units is enough. If a ends at x = 100, b may
                // start at 104 but not at 103, unless they are apart in height. This is stricter
                // than Overlap, which lets edges touch.
                bool apart = a.X + a.Width + 4f <= b.X || b.X + b.Width + 4f <= a.X || a.Y + a.Height + 4f <= b.Y || b.Y + b.Height + 4f <= a.Y;
                Assert.True(apart, $"{parts[i].Name} {a} touches {parts[j].Name} {b} at {width}x{height}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_stick_is_sized_by_the_shorter_side_and_stays_clear_of_the_aircraft(int width, int height)
    {
        var h = GameHarness.Start(ghost: true);
        h.World.Drawing.ScreenWidth = width;
        h.World.Drawing.ScreenHeight = height;
        h.Press(Ui.playBtn);
        h.Step(2);
        var stick = h.Player.virtualJoystick!.backgroundImg!.RectTransform.ScreenRect;
        float shorter = MathF.Min(width, height);
        // In a 1280 by 720 window the shorter side is 720, so the ring must be 144 to 302.4 wide,
        // and its top must stay under 360 - 28.8 = 331.2. At 1000 by 400 the limits are 80 to 168,
        // and 184.
        Assert.InRange(stick.Width, 0.2f * shorter, 0.42f * shorter);
        // The aircraft flies at the middle of the window; the ring keeps a margin below it.
        Assert.True(stick.Y + stick.Height < height * 0.5f - 0.04f * shorter, $"the stick {stick} reaches the aircraft");
        var clock = Ui.scoreTxt!.RectTransform.ScreenRect;
        Assert.False(Overlap(clock, stick));
    }

    /// <summary>
    /// Both keys must give the same result: the first press brings the focus into view on Play and
    /// does not carry it on to a neighbour.
    /// </summary>
    [Theory]
    [InlineData(Key.Tab)]
    [InlineData(Key.Down)]
    public void The_first_key_on_the_start_screen_shows_the_focus_on_play(Key key)
    {
        var h = GameHarness.Start();
        Assert.False(h.World.Ui.Focus.FocusVisible);
        h.Tap(key);
        Assert.True(h.World.Ui.Focus.FocusVisible);
        Assert.Equal("Play", h.World.Ui.Focus.Focused?.GameObject.Name);
    }

    [Fact]
    public void Tab_alone_reaches_every_button_of_the_start_screen_and_the_settings_screen()
    {
        // Twelve presses are more than the eight buttons, and names seen twice count once. Sorting
        // the result makes the test about which buttons are reached, not in what order.
        var h = GameHarness.Start();
        var start = ReachedByTab(h);
        Assert.Equal(new[] { "Characters", "Leaderboard", "Play", "Rate", "Settings", "Share App", "Upgrade", "Your runs" }, start.Order());
        // Into the settings panel and out again with the keys only.
        MoveFocusTo(h, "Settings", Key.Tab);
        h.Tap(Key.Confirm);
        h.StepSeconds(0.5);
        var inside = ReachedByTab(h, 20);
        Assert.Equal(new[] { "Accessibility", "Back", "Controls", "Display", "Effects Volume", "Master Volume", "Music On",
            "Music Volume", "Sound", "Sound On" }, inside.Order());
        MoveFocusTo(h, "Back", Key.Tab);
        // Space presses the focused button just as Confirm did on the way in, so both keys are
        // covered.
        h.Tap(Key.Space);
        Assert.False(Ui.settingsScreen!.IsOpen);
        // Up from Settings, at the right, reaches the leaderboard beside Play.
        MoveFocusTo(h, "Leaderboard", Key.Up);
        MoveFocusTo(h, "Play", Key.Left);
        h.Tap(Key.Confirm);
        Assert.Equal(GameState.Playing, h.Game.GameState);
    }

    /// <summary>
    /// Taps one key until the named control has the focus: no tap at all if it is there already,
    /// twelve at most. The assert then turns a control that cannot be reached into a failure
    /// instead of an endless loop.
    /// </summary>
    private static void MoveFocusTo(GameHarness h, string name, Key key)
    {
        for (int i = 0; i < 12 && h.World.Ui.Focus.Focused?.GameObject.Name != name; i++) h.Tap(key);
        Assert.Equal(name, h.World.Ui.Focus.Focused?.GameObject.Name);
    }

    /// <summary>
    /// Collects the names focused after each press. A press that leaves nothing focused adds
    /// nothing, and two controls sharing a name would count as one.
    /// </summary>
    private static HashSet<string> ReachedByTab(GameHarness h, int presses = 12)
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < presses; i++)
        {
            h.Tap(Key.Tab);
            if (h.World.Ui.Focus.Focused is { } focused) seen.Add(focused.GameObject.Name);
        }
        return seen;
    }

    // Letters of the bold face are at most about 0.68 of the font size wide on average.
    private static void CheckText(Text text, UiRect r, string where)
    {
        // The font is drawn at the scale of every rectangle it sits in (a column shrunk to fit, for one).
        float size = text.FontSize;
        // The walk starts at the text itself and goes up to the root. A font of 40 in a column
        // scaled by 0.5 gives 20, so a line of ten letters is estimated at 10 * 20 * 0.62 = 124.
        for (var t = text.Transform; t is not null; t = t.Parent) size *= MathF.Abs(t.LocalScale.Y);
        float wide = 0f;
        foreach (var line in text.Content.Split('\n')) wide = MathF.Max(wide, line.Length * size * 0.62f);
        // The width is an estimate, so there is slack: 124 needs a box of about 103, or 77.5 when
        // the text may shrink to fit. Only the longest line between explicit breaks counts.
        Assert.True(wide <= r.Width * 1.2f || text.ShrinkToFit && wide <= r.Width * 1.6f, $"{where}: \"{text.Content}\" overflows");
        var parent = text.Transform.Parent?.GameObject;
        // Checked sideways only, and only for a text directly under a Selectable.
        if (parent?.GetComponent<Selectable>() is not null && parent.GetComponent<RectTransform>()!.TryGetFrame(out var pf))
        {
            var p = pf.CanvasRect;
            Assert.True(r.X >= p.X - 1f && r.X + r.Width <= p.X + p.Width + 1f, $"{where}: label outside its button");
        }
    }

    /// <summary>Cuts a rectangle to the masks over it (a scrolled list): false when nothing of it is left in view.</summary>
    private static bool InView(GameObject go, ref UiRect r)
    {
        // Starts at the parent, so an object's own mask does not cut it. Each mask narrows r
        // further: a row from 0 to 100 under a mask from 80 to 300 keeps 80 to 100. Less than half
        // a unit left in either direction counts as out of view.
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            if (!RectMask.Clips(t.GameObject) || t.GameObject.GetComponent<RectTransform>() is not { } mask || !mask.TryGetFrame(out var f)) continue;
            var m = f.CanvasRect;
            float x0 = MathF.Max(r.X, m.X), y0 = MathF.Max(r.Y, m.Y);
            float x1 = MathF.Min(r.X + r.Width, m.X + m.Width), y1 = MathF.Min(r.Y + r.Height, m.Y + m.Height);
            if (x1 - x0 < 0.5f || y1 - y0 < 0.5f) return false;
            r = new UiRect(x0, y0, x1 - x0, y1 - y0);
        }
        return true;
    }

    /// <summary>
    /// One enabled group at 0.01 or less, on the object or on any ancestor, hides it. Each group is
    /// judged alone; their alphas are not multiplied.
    /// </summary>
    private static bool IsFaded(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Alpha: <= 0.01f }) return true;
        }
        return false;
    }

    /// <summary>
    /// The rectangles must share more than half a unit on both axes. With a ending at x = 100, b
    /// starting at 99.6 only touches it, while b starting at 99 overlaps if their heights meet too.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>
    /// Visits a parent before its children. An inactive object ends the descent, so nothing beneath
    /// it is visited even if it is active itself.
    /// </summary>
    private static void Walk(GameObject go, Action<GameObject> visit)
    {
        if (!go.ActiveSelf) return;
        visit(go);
        for (int i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject, visit);
    }
}
