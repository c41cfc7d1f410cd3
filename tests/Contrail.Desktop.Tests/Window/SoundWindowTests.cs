namespace Contrail.Desktop.Tests.Window;

/// <summary>The real sound device in the window: ALSA's null device takes the sound, so the device code runs in full.</summary>
public class SoundWindowTests
{
    [SkippableFact]
    public void Sounds_heard_for_the_first_time_in_steady_play_make_no_garbage()
    {
        using var display = TestDisplay.Open();
        var dir = Directory.CreateTempSubdirectory("contrail-sound").FullName;
        var alsa = Path.Combine(dir, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // Long enough for the autopilot's first shield, crash or reward sounds to come after the warm-up's five seconds.
        using var window = GameWindow.Start(display, new[] { "--data-dir", dir, "--autopilot", "--window", "540x960", "--quit-after", "20" },
            new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsa });
        Assert.True(window.Game.WaitForExit(GameWindow.Deadline + TimeSpan.FromSeconds(20)), "the game did not quit by itself");
        Assert.True(window.Game.ExitCode == 0, window.Game.StandardError);
        Assert.DoesNotContain("no sound device", window.Game.StandardError);
        var json = HeadlessTests.LastJson(window.Game.StandardOutput);
        // A short clip's 16-bit buffer alone is tens of kilobytes, over a thousand frames 16 B a frame or more.
        Assert.True(json.GetProperty("steadyAllocatedBytesPerFrame").GetDouble() < 16, json.ToString());
    }
}
