/*
 * Runs the game in a real window on a test display and judges it by a captured picture, its error
 * text and its exit code. One test creates a saved-data fault and looks for a coloured notice
 * strip along the top edge. The other sends the capture itself to a full disk and checks that
 * nothing is left of it. The game takes the picture and quits by its own timers, so the capture
 * time must come before the quit time.
 */
using Contrail.Desktop.Tests.Window;
using Contrail.Engine.Rendering;
using Contrail.Game.Scene;

namespace Contrail.Desktop.Tests.SavedData;

/// <summary>What the window shows and how it ends when saved data or a capture cannot be written.</summary>
public class SavedDataWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly Color NoticeStrip = Color.FromBytes(150, 40, 30);

    [SkippableTheory]
    [InlineData("second copy", "another copy of the game")]
    [InlineData("fifo", "settings.txt cannot be read")]
    [InlineData("damaged", "the damaged file is kept as")]
    public void A_copy_that_cannot_save_or_had_to_repair_says_so_at_the_top_of_the_window(string fault, string said)
    {
        using var display = TestDisplay.Open();
        string dir = Shell.NewFolder();
        string png = Path.Combine(Shell.NewFolder(), "notice.png");
        // Null for the other faults, which using accepts. Declared before the game, it is released
        // after it, so the lock is held for the whole run.
        using var first = fault == "second copy"
            ? new FileStream(Path.Combine(dir, "settings.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)
            : null;
        if (fault == "fifo") Assert.Equal(0, Shell.Run("mkfifo", Path.Combine(dir, "settings.txt")));
        // Valid settings followed by text after the end line, so the file counts as damaged
        // although its entries are intact.
        if (fault == "damaged") File.WriteAllText(Path.Combine(dir, "settings.txt"), Shell.SettingsWith(coins: 12, best: 3) + "text after the end\n");

        using var game = GameProcess.Start(
        [
            "--scene", TestScenes.Probe, "--window", "540x960", "--data-dir", dir,
            "--capture-after", "0.5", "--capture-to", png, "--quit-after", "0.6",
        ], display.Name);
        Assert.True(game.WaitForExit(Patience), "the game did not quit by itself");
        // These faults are shown as a notice, and the run must still end with 0.
        Assert.True(game.ExitCode == 0, game.StandardError);

        var picture = Captures.Load(png);
        // Both top corners must have the strip's colour, which shows that it spans the 540-pixel
        // width.
        Assert.True(Captures.Near(picture, 4, 4, NoticeStrip, 30), $"top left {Captures.Pixel(picture, 4, 4)}");
        Assert.True(Captures.Near(picture, 535, 4, NoticeStrip, 30), $"top right {Captures.Pixel(picture, 535, 4)}");
        // More than 2 % of the 540 by 30 area, about 324 of 16,200 pixels, must differ from the
        // strip colour; a blank strip fails.
        Assert.True(Captures.DifferentShare(picture, 0, 0, 540, 30, NoticeStrip, 30) > 0.02, "the strip carries no text");
        Assert.True(Captures.Near(picture, 10, 100, TestScenes.ProbeBackground), "the strip covers more than the top");
        Assert.Contains(said, game.StandardError);
    }

    [SkippableFact]
    public void A_capture_onto_a_full_disk_leaves_no_picture_and_exits_non_zero()
    {
        using var display = TestDisplay.Open();
        using var disk = SmallDisk.Mount(256, out string reason);
        Skip.If(disk is null, reason);
        // The data folder is elsewhere, so the full disk affects the capture and not the saves.
        disk.Fill();
        string png = Path.Combine(disk.Path, "shot.png");

        using var game = GameProcess.Start(
        [
            "--scene", TestScenes.Probe, "--window", "540x960", "--data-dir", Shell.NewFolder(),
            "--capture-after", "0.2", "--capture-to", png, "--quit-after", "0.3",
        ], display.Name);
        Assert.True(game.WaitForExit(Patience), "the game did not quit by itself");

        Assert.Equal(1, game.ExitCode);
        Assert.Contains("Screen capture to", game.StandardError);
        // The filler alone may remain: neither a partly written picture nor a temporary file.
        Assert.Equal(["filler"], Directory.GetFileSystemEntries(disk.Path).Select(Path.GetFileName));
    }
}
