using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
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
                if (screen == "game over") submitSeen = UIManager.Instance?.submitRunBtn?.button?.ActiveInHierarchy is true;
                // The settings screen keeps the rule only in the windows below, where it is checked page by page.
                bool settingsFit = SettingsWindows.Any(r => (int)r[0] == width && (int)r[1] == height);
                faults.AddRange(LayoutAudit.Faults(h.World, screen).Where(f => settingsFit || !f.Contains("Settings Screen/")));
            },
            onDone = () => done = true,
        };
        h.World.CreateObject("Crash Picture").AttachComponent(new CrashPictureStandIn());
        h.World.CreateObject("Tour").AttachComponent(tour);
        Assert.True(h.Host.StepUntil(() => done, 60 * 60), "the tour did not finish: " + string.Join(", ", seen));
        Assert.Equal(15, seen.Count);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // A square or 4:3 window leaves the picture too short to hold the button above the Watch button.
        if (width < height || width * 3 > height * 4) Assert.True(submitSeen, "the game-over screen did not show the submit button");
    }

    /// <summary>The windows the settings screen's pages fit so far. A 320-pixel window needs larger rows and a flat
    /// window of less than 1080 pixels shrinks the Controls page too far: the screen has no scrolling yet.</summary>
    public static TheoryData<int, int> SettingsWindows => new()
    {
        { 540, 960 },
        { 540, 1260 },
        { 900, 900 },
        { 1080, 1920 },
        { 1920, 1080 },
        { 3440, 1440 },
        { 3840, 1080 },
    };

    [Theory]
    [MemberData(nameof(SettingsWindows))]
    public void Every_settings_page_keeps_the_layout_rule(int width, int height)
    {
        var h = GameHarness.Start(ghost: true);
        h.World.Drawing.ScreenWidth = width;
        h.World.Drawing.ScreenHeight = height;
        var ui = UIManager.Instance!;
        ui.OpenSettings();
        h.Step(2);
        var faults = new List<string>();
        for (int page = 0; page < 4; page++)
        {
            ui.settingsScreen!.TabBtn(page);
            h.Step(2);
            Assert.True(ui.settingsScreen.pages[page].ActiveInHierarchy);
            faults.AddRange(LayoutAudit.Faults(h.World, "settings page " + page));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A headless run takes no picture of its crash, and the submit button shows only over one: this gives
    /// the game-over screen a picture the shape of the window, as a real crash would.</summary>
    private sealed class CrashPictureStandIn : Component
    {
        protected internal override void Update()
        {
            var picture = UIManager.Instance?.shareImg;
            if (picture is null || picture.Texture is not null || !picture.GameObject.ActiveInHierarchy) return;
            int w = Math.Max(1, (int)World.Drawing.ScreenWidth / 8), h = Math.Max(1, (int)World.Drawing.ScreenHeight / 8);
            picture.Texture = new Texture("crash", w, h, new byte[w * h * 4]);
        }
    }
}
