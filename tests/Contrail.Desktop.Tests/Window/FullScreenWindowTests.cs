using Contrail.Desktop.Windowing;

namespace Contrail.Desktop.Tests.Window;

/// <summary>Full screen and back with F11, in the real window on a 1600×1200 virtual screen.</summary>
[Collection(WindowCollection.Name)]
public class FullScreenWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void Leaving_full_screen_gives_back_the_players_window_and_that_window_is_the_one_remembered()
    {
        Skip.If(VirtualDisplay.Display is null, VirtualDisplay.Reason);
        var display = VirtualDisplay.Display!;
        var dir = Directory.CreateTempSubdirectory("contrail-fullscreen").FullName;
        using var game = GameProcess.Start(new[] { "--data-dir", dir, "--window", "520x760", "--fullscreen", "--quit-after", "14" }, display);
        var window = XDo.FindWindow(display);
        Assert.True(WaitForSize(display, window, (1600, 1200)), $"the window did not start over the whole screen: {Size(display, window)}");

        XDo.Key(display, window, "F11");
        Assert.True(WaitForSize(display, window, (520, 760)), $"leaving full screen gave {Size(display, window)}, not the window asked for");

        // Quitting from full screen again must remember the window behind it, and that it was full screen.
        XDo.Key(display, window, "F11");
        Assert.True(WaitForSize(display, window, (1600, 1200)), $"F11 did not go back to full screen: {Size(display, window)}");
        Assert.True(game.WaitForExit(Timeout), "the game did not quit by itself");
        Assert.True(game.ExitCode == 0, game.StandardError);
        var memory = WindowMemory.Read(dir);
        Assert.NotNull(memory);
        Assert.Equal((520, 760, true), (memory.Width, memory.Height, memory.Fullscreen));
    }

    private static (int Width, int Height) Size(string display, string window)
    {
        int w = -1, h = -1;
        foreach (var line in XDo.Run(display, "getwindowgeometry", "--shell", window).Split('\n'))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal)) int.TryParse(line.AsSpan(6), out w);
            if (line.StartsWith("HEIGHT=", StringComparison.Ordinal)) int.TryParse(line.AsSpan(7), out h);
        }
        return (w, h);
    }

    private static bool WaitForSize(string display, string window, (int, int) size)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (Size(display, window) == size) return true;
            Thread.Sleep(50);
        }
        return false;
    }
}
