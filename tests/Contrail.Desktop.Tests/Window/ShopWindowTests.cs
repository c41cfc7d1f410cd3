using Contrail.Engine.Storage;

namespace Contrail.Desktop.Tests.Window;

/// <summary>The character screen in a real window: opened from the start screen, scrolled, bought from, flown.</summary>
[Collection(WindowCollection.Name)]
public class ShopWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    // Portrait 540 x 960 draws the 1080 x 1920 canvas at half scale; points are pixels from the window's top-left.
    private const int CharactersButtonX = 155, CharactersButtonY = 880;
    private const int RightArrowX = 485, RightArrowY = 460;
    private const int UnlockX = 270, UnlockY = 885;
    private const int SelectX = 270, SelectY = 892;
    private const int TurningUpgradeX = 442, TurningUpgradeY = 812;
    private const int PlayX = 270, PlayY = 680;

    [SkippableFact]
    public void A_bought_aircraft_is_upgraded_selected_and_flies_with_its_turning_speed()
    {
        Skip.If(VirtualDisplay.Display is null, VirtualDisplay.Reason);
        var display = VirtualDisplay.Display!;
        var dir = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var store = new FileSettingsStore(dir))
        {
            store.SetInt("VANTOR_COINS", 500);
            store.Flush(FileSettingsStore.SavePatience);
        }
        var png = Path.Combine(dir, "carousel.png");
        using var game = GameProcess.Start(new[]
        {
            // No banner: it would lift the screen's buttons above it, away from the places clicked here.
            "--window", "540x960", "--data-dir", dir, "--ghost", "--ads", "off",
            "--capture-after", "6", "--capture-to", png, "--quit-after", "13",
        }, display);
        var started = System.Diagnostics.Stopwatch.StartNew();
        var window = XDo.FindWindow(display);
        Thread.Sleep(1500);
        XDo.Press(display, window, CharactersButtonX, CharactersButtonY);
        Thread.Sleep(700);
        XDo.Press(display, window, RightArrowX, RightArrowY);
        Thread.Sleep(700);
        XDo.Run(display, "windowfocus", "--sync", window);
        // Held for a few frames: a press and release inside one frame would never be seen as down.
        XDo.Run(display, "keydown", "Right");
        Thread.Sleep(120);
        XDo.Run(display, "keyup", "Right");
        // The capture comes after both slides; then Gemini, the third aircraft, is bought, selected and flown.
        Thread.Sleep(700);
        while (!File.Exists(png) && started.Elapsed < TimeSpan.FromSeconds(12)) Thread.Sleep(100);
        Thread.Sleep(200);
        XDo.Press(display, window, UnlockX, UnlockY);
        Thread.Sleep(700);
        XDo.Press(display, window, TurningUpgradeX, TurningUpgradeY);
        Thread.Sleep(500);
        XDo.Press(display, window, SelectX, SelectY);
        Thread.Sleep(700);
        XDo.Press(display, window, PlayX, PlayY);
        Assert.True(game.WaitForExit(Timeout), "the game did not quit by itself");
        Assert.True(game.ExitCode == 0, game.StandardError);

        var t = Captures.Load(png);
        // The locked silhouette is dark: the centre of the carousel is mostly dark after two slides.
        var dark = Engine.Rendering.Color.FromBytes(30, 36, 50);
        Assert.True(Captures.DifferentShare(t, 220, 420, 320, 520, dark, 40) < 0.8, "no locked aircraft at the centre");

        var report = HeadlessTests.LastJson(game.StandardOutput);
        Assert.Equal("Gemini", report.GetProperty("aircraft").GetString());
        Assert.Equal("Playing", report.GetProperty("state").GetString());
        // 500 less Gemini's 300 and a turning level's 5, and whatever the run has picked up since.
        Assert.InRange(report.GetProperty("coins").GetInt32(), 195, 255);
        Assert.Equal(170f + 2f * 370f / 6f, report.GetProperty("turningSpeed").GetSingle(), 0.05f);
    }
}
