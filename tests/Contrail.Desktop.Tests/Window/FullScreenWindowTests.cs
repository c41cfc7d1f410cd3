/*
 * Starts the game over the whole screen with a window size also given, toggles with F11, closes it
 * from full screen and reads back what it stored. Each switch is followed by polling the window's
 * size, because the key press returns once the game has seen the key, not once the window has
 * resized.
 */
using Contrail.Desktop.Windowing;

namespace Contrail.Desktop.Tests.Window;

/// <summary>Full screen and back with F11, in the real window on the test's own 1600×1200 display.</summary>
public class FullScreenWindowTests
{
    [SkippableFact]
    public void Leaving_full_screen_gives_back_the_players_window_and_that_window_is_the_one_remembered()
    {
        using var display = TestDisplay.Open();
        var dir = Directory.CreateTempSubdirectory("contrail-fullscreen").FullName;
        using var window = GameWindow.Start(display, new[] { "--data-dir", dir, "--window", "520x760", "--fullscreen" });
        var screen = (TestDisplay.Width, TestDisplay.Height);
        Assert.True(WaitForSize(window, screen), $"the window did not start over the whole screen: {Size(window)}");

        window.Key("F11");
        Assert.True(WaitForSize(window, (520, 760)), $"leaving full screen gave {Size(window)}, not the window asked for");

        // Closing from full screen again must remember the window behind it, and that it was full screen.
        window.Key("F11");
        Assert.True(WaitForSize(window, screen), $"F11 did not go back to full screen: {Size(window)}");
        // Close returns only after the process has ended, so the memory is read once the game can
        // no longer write it.
        int status = window.Close();
        Assert.True(status == 0, window.Game.StandardError);
        var memory = WindowMemory.Read(dir);
        Assert.NotNull(memory);
        Assert.Equal((520, 760, true), (memory.Width, memory.Height, memory.Fullscreen));
    }

    internal static (int Width, int Height) Size(GameWindow window) => window.Size();

    internal static bool WaitForSize(GameWindow window, (int, int) size)
    {
        var until = DateTime.UtcNow + GameWindow.Deadline;
        // A game that has exited ends the wait at once instead of using up the deadline.
        while (DateTime.UtcNow < until && !window.Game.HasExited)
        {
            if (Size(window) == size) return true;
            Thread.Sleep(30);
        }
        // One last look, for a size reached during the final sleep.
        return Size(window) == size;
    }
}
