/*
 * Gives the game a broken data folder or a bad start and checks what the player is told and what
 * is left on disk. A test prepares the fault with Shell or SmallDisk, runs the real executable
 * without a display, and then reads its exit code, error text and last JSON line. Tests whose
 * fault needs a certain system, tool or privilege skip themselves where it is not available.
 * Immutable flags and mounts must be undone after the run, whatever its outcome. A last test
 * checks that equally seeded runs give equal results.
 */
using System.Text.Json;
using Contrail.Desktop.Tests.Window;

namespace Contrail.Desktop.Tests.SavedData;

/// <summary>Bad data folders and bad starts, tried through the real executable.</summary>
public class SavedDataFaultTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Extra arguments go last, after a three-second autopilot run on the given folder.
    /// </summary>
    private static GameProcess Headless(string dataDir, params string[] more) =>
        GameProcess.Start(["--headless", "--autopilot", "--seconds", "3", "--data-dir", dataDir, .. more], null, removeDisplay: true);

    /// <summary>
    /// Waits first, so the output is complete, and expects a JSON line even from runs that end with
    /// 1. The exit code is left to the caller because it differs by fault.
    /// </summary>
    private static JsonElement Finish(GameProcess game)
    {
        Assert.True(game.WaitForExit(Patience), "the game did not finish: " + game.StandardError);
        Assert.DoesNotContain("Unhandled", game.StandardError);
        return HeadlessTests.LastJson(game.StandardOutput);
    }

    [SkippableFact]
    public void A_fifo_in_place_of_the_settings_file_is_refused_without_blocking()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no FIFOs in the file system");
        string dir = Shell.NewFolder();
        // A plain open for reading would wait for a writer that never comes, so a blocking game
        // would run into Patience.
        Assert.Equal(0, Shell.Run("mkfifo", Path.Combine(dir, "settings.txt")));

        using var game = Headless(dir);
        var json = Finish(game);

        Assert.Equal(1, game.ExitCode);
        // Single demands exactly one such line: a warning repeated during the run fails too.
        Assert.Single(game.StandardError.Split('\n'), line => line.Contains("settings.txt cannot be read"));
        // Exit code 1 with no save errors: refusing to load is reported, but does not count as a
        // failed write.
        Assert.Equal(0, json.GetProperty("saveErrors").GetInt32());
        // The folder may gain the lock file and nothing else, neither a temporary file nor a copy
        // set aside.
        Assert.Equal(["settings.lock", "settings.txt"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
    }

    [SkippableFact]
    public void A_fifo_at_the_temporary_name_neither_holds_up_the_run_nor_keeps_its_progress_off_the_disk()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no FIFOs in the file system");
        string dir = Shell.NewFolder();
        Assert.Equal(0, Shell.Run("mkfifo", Path.Combine(dir, "settings.txt.tmp")));

        var started = System.Diagnostics.Stopwatch.StartNew();
        using var game = Headless(dir);
        var json = Finish(game);

        // Nine seconds is well under Patience, so a run that is held up but still ends is caught
        // here.
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(9), $"the run took {started.Elapsed}");
        Assert.Equal(0, game.ExitCode);
        Assert.Equal(0, json.GetProperty("saveErrors").GetInt32());
        // The saved entry must carry the very number printed in the JSON line: 12 coins need the
        // value 12 between the last tab and the line end.
        Assert.Contains($"i\tVANTOR_COINS\t{json.GetProperty("coins").GetInt32()}\n", File.ReadAllText(Path.Combine(dir, "settings.txt")));
        Assert.False(File.Exists(Path.Combine(dir, "settings.txt.tmp")));
    }

    /// <summary>
    /// The window row also runs without a display, so the scene name has to be refused before a
    /// missing display can become the error.
    /// </summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--window", "540x960")]
    public void An_unknown_scene_is_one_line_and_exit_code_two(params string[] mode)
    {
        using var game = GameProcess.Start([.. mode, "--scene", "nope", "--quit-after", "1", "--data-dir", Shell.NewFolder()], null, removeDisplay: true);
        Assert.True(game.WaitForExit(Patience));
        Assert.Equal(2, game.ExitCode);
        // Comparing the whole trimmed error text, not a part of it, is what proves there is just
        // one line.
        Assert.Equal("--scene: no scene is called 'nope'; the scenes are Game, WindowProbe", game.StandardError.Trim());
    }

    [SkippableFact]
    public void A_read_only_data_folder_plays_from_the_saved_data_and_says_it_will_not_save()
    {
        using var disk = SmallDisk.Mount(256, out string reason);
        Skip.If(disk is null, reason);
        // The settings must be written before the remount, as nothing can be created afterwards.
        File.WriteAllText(Path.Combine(disk.Path, "settings.txt"), Shell.SettingsWith(coins: 1234, best: 56));
        disk.MakeReadOnly();

        // A seed whose first seconds collect coins: a run that changes nothing has nothing to lose and exits 0.
        using var game = Headless(disk.Path, "--seed", "1");
        var json = Finish(game);

        Assert.Equal(1, game.ExitCode);
        // At least 1234, not exactly, because the run adds its own coins to the saved wallet.
        Assert.True(json.GetProperty("coins").GetInt32() >= 1234, json.ToString());
        Assert.True(json.GetProperty("bestScore").GetInt32() >= 56, json.ToString());
        Assert.Contains("cannot be written", game.StandardError);
        // Even the lock file is missing, since it cannot be created here, and the game must still
        // play.
        Assert.Equal(["settings.txt"], Directory.GetFileSystemEntries(disk.Path).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void An_immutable_data_folder_plays_from_the_saved_data_and_leaves_no_file_behind()
    {
        Skip.If(!OperatingSystem.IsLinux(), "chattr is a Linux tool");
        string dir = Shell.NewFolder();
        File.WriteAllText(Path.Combine(dir, "settings.txt"), Shell.SettingsWith(coins: 1234, best: 56));
        // The flag on a folder bars adding, removing and renaming entries, even for root. A
        // non-zero result also covers a missing chattr, for which Run returns -1.
        Skip.If(Shell.Run("chattr", "+i", dir) != 0, "chattr +i does not work on this file system or without root");
        try
        {
            using var game = Headless(dir, "--seed", "1");
            var json = Finish(game);

            Assert.Equal(1, game.ExitCode);
            Assert.True(json.GetProperty("coins").GetInt32() >= 1234, json.ToString());
            Assert.Contains("cannot be written", game.StandardError);
            Assert.Equal(["settings.txt"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        }
        finally
        {
            // Without this the folder could not be deleted later, so it must run when an assertion
            // fails as well.
            Shell.Run("chattr", "-i", dir);
        }
    }

    [SkippableFact]
    public void A_full_disk_lets_the_game_start_and_counts_the_saves_that_failed()
    {
        using var disk = SmallDisk.Mount(256, out string reason);
        Skip.If(disk is null, reason);
        string settings = Path.Combine(disk.Path, "settings.txt");
        File.WriteAllText(settings, Shell.SettingsWith(coins: 1234, best: 56));
        // Filled after the settings are written, so the old file is whole and a new one finds no
        // room.
        disk.Fill();

        // A seed whose first seconds collect coins: a run that changes nothing has nothing to lose and exits 0.
        using var game = Headless(disk.Path, "--seed", "1");
        var json = Finish(game);

        Assert.Equal(1, game.ExitCode);
        Assert.True(json.GetProperty("saveErrors").GetInt32() > 0, json.ToString());
        Assert.True(json.GetProperty("coins").GetInt32() >= 1234);
        // Many saves may fail and be counted, but the message must appear once.
        Assert.Single(game.StandardError.Split('\n'), line => line.Contains("could not write"));
        // The old content must be unchanged to the last character, so a failed save may not
        // truncate or partly replace it.
        Assert.Equal(Shell.SettingsWith(coins: 1234, best: 56), File.ReadAllText(settings));
        Assert.False(File.Exists(settings + ".tmp"));
    }

    /// <summary>
    /// A whole file is loaded and its later saves fail; a damaged one cannot be loaded, and cannot
    /// be renamed out of the way either.
    /// </summary>
    [SkippableTheory]
    [InlineData("whole")]
    [InlineData("damaged")]
    public void An_immutable_settings_file_is_never_copied_and_failed_saves_are_reported(string kind)
    {
        Skip.If(!OperatingSystem.IsLinux(), "chattr is a Linux tool");
        string dir = Shell.NewFolder();
        string settings = Path.Combine(dir, "settings.txt");
        string content = kind == "whole" ? Shell.SettingsWith(coins: 1234, best: 56) : "junk that is not settings";
        File.WriteAllText(settings, content);
        Skip.If(Shell.Run("chattr", "+i", settings) != 0, "chattr +i does not work on this file system or without root");
        try
        {
            using var game = Headless(dir, "--seed", "1");
            var json = Finish(game);

            Assert.Equal(1, game.ExitCode);
            // A copy beside the file would be possible, as the flag is on the file and not on the
            // folder, so its absence has to be checked.
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
            Assert.Equal(content, File.ReadAllText(settings));
            if (kind == "whole")
            {
                Assert.True(json.GetProperty("coins").GetInt32() >= 1234);
                Assert.True(json.GetProperty("saveErrors").GetInt32() > 0);
                Assert.False(File.Exists(settings + ".tmp"));
            }
            else
            {
                Assert.Contains("could not be kept aside", game.StandardError);
            }
        }
        finally
        {
            Shell.Run("chattr", "-i", settings);
        }
    }

    [SkippableFact]
    public void A_settings_file_the_player_may_not_read_is_neither_moved_nor_written_over()
    {
        // Root is needed to switch users, and the switch is needed because root ignores the
        // permission bits that make the file unreadable.
        Skip.If(!OperatingSystem.IsLinux() || Environment.UserName != "root", "needs root to run the game as another user");
        Skip.If(Shell.Run("setpriv", "--version") != 0, "setpriv is not installed");
        string home = Shell.NewFolder();
        string dir = Path.Combine(home, "data");
        Directory.CreateDirectory(dir);
        string settings = Path.Combine(dir, "settings.txt");
        File.WriteAllText(settings, Shell.SettingsWith(coins: 1234, best: 56));
        // Mode 000 shuts user 65534 out of the file, 755 lets it pass through the parent folder,
        // and owning the data folder lets it create the lock. Without the last two, the run would
        // fail for another reason.
        Assert.Equal(0, Shell.Run("chmod", "000", settings));
        Assert.Equal(0, Shell.Run("chmod", "755", home));
        Assert.Equal(0, Shell.Run("chown", "65534", dir));

        // setpriv is the program started; it drops to the other user and group and then runs the
        // game from the remaining arguments.
        var info = new System.Diagnostics.ProcessStartInfo("setpriv") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", GameProcess.ExecutablePath,
                     "--headless", "--autopilot", "--seconds", "3", "--data-dir", dir })
            info.ArgumentList.Add(arg);
        // Otherwise the process would inherit root's home, which the other user may have no access
        // to.
        info.Environment["HOME"] = home;
        info.Environment["DOTNET_CLI_HOME"] = home;
        using var game = System.Diagnostics.Process.Start(info)!;
        // Error text is drained in the background while output is read to its end. Reading them
        // one after the other could deadlock once the unread pipe is full.
        var error = game.StandardError.ReadToEndAsync();
        string output = game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(Patience));

        Assert.True(game.ExitCode == 1, error.Result);
        Assert.Contains("settings.txt cannot be read", error.Result);
        // Fewer than 1234 coins shows that the run began without the saved wallet.
        Assert.True(HeadlessTests.LastJson(output).GetProperty("coins").GetInt32() < 1234, "the unreadable wallet was read");
        Assert.Equal(["settings.lock", "settings.txt"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
        // The test itself runs as root, so it can read the file in spite of mode 000.
        Assert.Equal(Shell.SettingsWith(coins: 1234, best: 56), File.ReadAllText(settings));
    }

    [Fact]
    public void A_headless_second_copy_says_it_is_read_only()
    {
        string dir = Shell.NewFolder();
        // Holding the lock file open with no sharing plays the part of the first copy. It has to
        // stay open until the game has ended, hence the block.
        using (var first = new FileStream(Path.Combine(dir, "settings.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            using var game = Headless(dir);
            Finish(game);
            Assert.Equal(1, game.ExitCode);
            Assert.Contains("another copy of the game is using the same data folder", game.StandardError);
        }
        // The second copy must not have saved, and as the folder began empty, no settings file may
        // exist.
        Assert.False(File.Exists(Path.Combine(dir, "settings.txt")));
    }

    [Fact]
    public void Three_seeded_headless_runs_print_the_same_json_line()
    {
        var lines = new List<string>();
        for (int run = 0; run < 3; run++)
        {
            using var game = GameProcess.Start(["--headless", "--autopilot", "--seconds", "30", "--seed", "7"], null, removeDisplay: true);
            var json = Finish(game);
            Assert.Equal(0, game.ExitCode);
            lines.Add(WithoutMeasurements(json));
        }
        // Guards the comparison: if the filter dropped the game's own figures, three equal lines
        // would prove nothing.
        Assert.Contains("coins=", lines[0]);
        Assert.Contains("heading=", lines[0]);
        Assert.Equal(lines[0], lines[1]);
        Assert.Equal(lines[0], lines[2]);
    }

    /// <summary>The line without the figures that time and count the machine's own work (threads, garbage, frame times).</summary>
    private static string WithoutMeasurements(JsonElement json)
    {
        // Raw JSON text is kept, so numbers are compared as printed, and the order of the
        // properties counts too.
        var kept = json.EnumerateObject()
            .Where(p => !Measurement.IsMatch(p.Name))
            .Select(p => $"{p.Name}={p.Value.GetRawText()}");
        return string.Join(",", kept);
    }

    /// <summary>
    /// Matching is case-sensitive and the dot needs a character before Frames, so a name like
    /// slowFrames is dropped while the plain frames count stays in the comparison.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex Measurement = new("^ms|[Aa]llocat|[Gg]cs|.Frames$");
}
