using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.UI;

namespace Contrail.Game.Tests.UI;

public class LayoutRuleTests
{
    /// <summary>Phones upright and flat, the smallest window, 9:21 to 32:9, a square and an ultrawide monitor.</summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 320, 568 },
        { 568, 320 },
        { 540, 960 },
        { 1080, 1920 },
        { 540, 1260 },
        { 900, 900 },
        { 1280, 720 },
        { 1920, 1080 },
        { 1024, 768 },
        { 3440, 1440 },
        { 3840, 1080 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_screen_keeps_the_layout_rule(int width, int height)
    {
        var h = GameHarness.Start(ghost: true);
        h.World.Drawing.ScreenWidth = width;
        h.World.Drawing.ScreenHeight = height;
        var faults = new List<string>();
        var seen = new List<string>();
        bool done = false, submitSeen = false;
        var tour = new ScreenTour
        {
            onStop = screen =>
            {
                seen.Add(screen);
                // Noted while the tour stands at this stop, because the screen has changed by the
                // time the tour is done. A missing link anywhere in the chain counts as not shown.
                if (screen == "game over") submitSeen = UIManager.Instance?.submitRunBtn?.button?.ActiveInHierarchy is true;
                faults.AddRange(LayoutAudit.Faults(h.World, screen));
            },
            onDone = () => done = true,
        };
        h.World.CreateObject("Crash Picture").AttachComponent(new CrashPictureStandIn());
        h.World.CreateObject("Tour").AttachComponent(tour);
        Assert.True(h.Host.StepUntil(() => done, 60 * 60), "the tour did not finish: " + string.Join(", ", seen));
        // A tour that skipped a screen would find no faults there, so the number of stops is
        // checked before the faults.
        Assert.Equal(ScreenTour.StopCount, seen.Count);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // A square or 4:3 window leaves the picture too short to hold the button above the Watch button.
        if (width < height || width * 3 > height * 4) Assert.True(submitSeen, "the game-over screen did not show the submit button");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_settings_page_keeps_the_layout_rule_wherever_it_is_scrolled(int width, int height)
    {
        var h = GameHarness.Start(ghost: true);
        h.World.Drawing.ScreenWidth = width;
        h.World.Drawing.ScreenHeight = height;
        var ui = UIManager.Instance!;
        ui.OpenSettings();
        h.Step(2);
        var settings = ui.settingsScreen!;
        var scroll = settings.scroll!;
        var viewport = scroll.GetComponent<RectTransform>()!;
        var faults = new List<string>();
        // Each page is scrolled from top to bottom. Its parts start out as unseen and are struck
        // off once they lie wholly inside the viewport, so whatever is left can never be read or
        // pressed whole.
        for (int page = 0; page < 4; page++)
        {
            settings.TabBtn(page);
            h.Step(2);
            Assert.True(settings.pages[page].ActiveInHierarchy);
            // Changing the page must go back to the top; an offset kept from a longer page could
            // open this one part way down.
            Assert.Equal(0f, scroll.Offset);
            // Whatever the page holds is seen whole at some place of the scroll, and the rule holds at every place.
            var unseen = Parts(settings.pages[page]);
            // A quarter of the viewport makes neighbouring places overlap, so a part cut by the
            // edge at one place can be whole at the next. At least 1 keeps the loop moving if the
            // viewport has no height.
            float step = MathF.Max(1f, scroll.ViewportHeight / 4f);
            // The last step is cut to MaxOffset, so the bottom is checked too. A viewport of 400
            // with a MaxOffset of 250 gives 0, 100, 200 and 250; a page that fits is checked once,
            // at 0.
            for (float at = 0f; ; at = MathF.Min(at + step, scroll.MaxOffset))
            {
                scroll.ScrollTo(at);
                h.Step();
                faults.AddRange(LayoutAudit.Faults(h.World, $"settings page {page} scrolled {at:F0}"));
                var view = viewport.ScreenRect;
                unseen.RemoveWhere(r => Within(r.ScreenRect, view));
                if (at >= scroll.MaxOffset) break;
            }
            Assert.True(unseen.Count == 0, $"page {page} at {width}x{height} never shows whole: " + string.Join(", ", unseen.Select(r => LayoutAudit.PathOf(r.GameObject))));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void What_a_press_on_submit_says_keeps_the_layout_rule(int width, int height)
    {
        var h = GameHarness.Start(ghost: true);
        h.World.Drawing.ScreenWidth = width;
        h.World.Drawing.ScreenHeight = height;
        var ui = UIManager.Instance!;
        h.World.CreateObject("Crash Picture").AttachComponent(new CrashPictureStandIn());
        h.Play();
        h.StepSeconds(1);
        // Revive followed by SkipBtn brings up the game-over screen, where the submit button is;
        // the second of steps lets it settle.
        h.Game.Revive();
        h.Step();
        ui.SkipBtn();
        h.StepSeconds(1);
        var submit = ui.submitRunBtn!;
        // A square or 4:3 window leaves the picture no room for the button, and so none for what it says.
        if (!submit.button!.ActiveInHierarchy)
        {
            // Only windows from square to 4:3 may lack the button. At 1024x768 both products are
            // 3072, so it may be missing; at 1280x720, 3840 is over 2880 and it must be there.
            Assert.False(width < height || width * 3 > height * 4, "the game-over screen did not show the submit button");
            return;
        }
        var faults = new List<string>();
        // Without an address, then without a name, then with both but no history kept here: each press is told.
        using var link = new Contrail.Game.Leaderboard.LeaderboardLink(h.AppServices.DataFolder, TimeSpan.FromSeconds(1), () => DateTime.UtcNow);
        // The order matters, because the link keeps what it was given: the first round has no link
        // at all, the second adds the address and the third the name, so each press stops at a
        // different point.
        foreach (var (name, address, run) in new[] { ("", "", 1), ("", "http://127.0.0.1:9", 1), ("Ada", "http://127.0.0.1:9", 2) })
        {
            if (address.Length > 0)
            {
                submit.link = link;
                // Null means the address was accepted; a refused one would leave this round
                // testing the wrong note.
                Assert.Null(link.SetAddress(address));
                if (name.Length > 0) Assert.Null(link.SetName(name));
            }
            submit.Submit(run);
            h.Step(2);
            Assert.True(submit.notePlate!.GameObject.ActiveInHierarchy && submit.note!.Content.Length > 0, $"no note shown after a press: \"{submit.note!.Content}\"");
            // The note takes the button's place, which is why the later rounds call Submit
            // directly and do not press the button.
            Assert.False(submit.button.ActiveInHierarchy);
            faults.AddRange(LayoutAudit.Faults(h.World, "game over, submit says \"" + submit.note.Content + "\""));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The texts and controls under a page.</summary>
    private static HashSet<RectTransform> Parts(GameObject page)
    {
        var parts = new HashSet<RectTransform>();
        void Walk(Transform t)
        {
            var go = t.GameObject;
            // A hidden object ends the walk for its whole branch, as nothing below it can be seen.
            if (!go.ActiveSelf) return;
            bool text = go.GetComponent<Text>() is { } x && x.Chars.Length > 0;
            // Containers and pictures are left out, since a tall one may never fit in the
            // viewport. An object that is both a text and a control is added once.
            if ((text || go.GetComponent<Selectable>() is not null) && go.GetComponent<RectTransform>() is { } r) parts.Add(r);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(page.Transform);
        return parts;
    }

    /// <summary>
    /// Allows 1 on each side, so rounding in the layout does not count as sticking out.
    /// </summary>
    private static bool Within(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 1f && inner.Y >= outer.Y - 1f && inner.X + inner.Width <= outer.X + outer.Width + 1f && inner.Y + inner.Height <= outer.Y + outer.Height + 1f;

    /// <summary>A headless run takes no picture of its crash, and the submit button shows only over one: this gives
    /// the game-over screen a picture the shape of the window, as a real crash would.</summary>
    private sealed class CrashPictureStandIn : Component
    {
        /// <summary>
        /// Checked every frame because the screen appears later than this component. It acts only
        /// while the picture is visible and has no texture, so a texture already there is never
        /// replaced.
        /// </summary>
        protected internal override void Update()
        {
            var picture = UIManager.Instance?.shareImg;
            if (picture is null || picture.Texture is not null || !picture.GameObject.ActiveInHierarchy) return;
            // An eighth of the window keeps its shape at little cost: 1920x1080 gives 240x135. The
            // minimum of 1 rules out an empty texture, and the array holds four bytes for each
            // pixel.
            int w = Math.Max(1, (int)World.Drawing.ScreenWidth / 8), h = Math.Max(1, (int)World.Drawing.ScreenHeight / 8);
            picture.Texture = new Texture("crash", w, h, new byte[w * h * 4]);
        }
    }
}
