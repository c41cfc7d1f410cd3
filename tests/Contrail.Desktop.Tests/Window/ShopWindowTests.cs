using Contrail.Engine.Storage;

namespace Contrail.Desktop.Tests.Window;

/// <summary>The character screen in a real window: opened from the start screen, scrolled, bought from, flown.</summary>
public class ShopWindowTests
{
    private static void Press(GameWindow window, string control)
    {
        var (x, y) = window.Control(control);
        window.Press(x, y);
    }

    [SkippableFact]
    public void A_bought_aircraft_is_upgraded_selected_and_flies_with_its_turning_speed()
    {
        using var display = TestDisplay.Open();
        var dir = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var store = new FileSettingsStore(dir))
        {
            store.SetInt("VANTOR_COINS", 500);
            store.Flush(FileSettingsStore.SavePatience);
        }
        // No banner: it would lift the screen's buttons above it, away from the places clicked here.
        using var window = GameWindow.Start(display, new[] { "--window", "540x960", "--data-dir", dir, "--ghost", "--ads", "off" });
        window.WaitFor("state Prepare");
        Press(window, "Characters");
        Press(window, "Right");
        AfterSlide();
        window.Key("Right");
        AfterSlide();
        // The picture comes after both slides; then Gemini, the third aircraft, is bought, selected and flown.
        var t = Captures.Load(window.Picture(dir));
        Press(window, "Unlock");
        Press(window, "Turning upgrade/Upgrade");
        Press(window, "Select");
        PlayButton.PressUntilPlaying(window);
        Assert.Equal(0, window.Close());

        // The locked silhouette is dark: the centre of the carousel is mostly dark after two slides.
        var dark = Engine.Rendering.Color.FromBytes(30, 36, 50);
        Assert.True(Captures.DifferentShare(t, 220, 420, 320, 520, dark, 40) < 0.8, "no locked aircraft at the centre");

        var report = HeadlessTests.LastJson(window.Game.StandardOutput);
        Assert.Equal("Gemini", report.GetProperty("aircraft").GetString());
        Assert.Equal("Playing", report.GetProperty("state").GetString());
        // 500 less Gemini's 300 and a turning level's 5, and whatever the run has picked up since.
        Assert.InRange(report.GetProperty("coins").GetInt32(), 195, 255);
        Assert.Equal(170f + 2f * 370f / 6f, report.GetProperty("turningSpeed").GetSingle(), 0.05f);
    }

    /// <summary>The carousel takes no input while it slides (0.3 s of game time): the next press waits it out.</summary>
    private static void AfterSlide() => WindowTests.HoldFor(TimeSpan.FromSeconds(0.5));
}
