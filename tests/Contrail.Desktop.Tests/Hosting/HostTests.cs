/*
 * Runs the game as a separate process, ends it by a signal, by destroying its window or by letting
 * its time run out, and then judges what it left behind: exit code, last JSON line on standard
 * output, and files in the data folder. A test that ends the run from outside first waits for a
 * "state" trace on standard error, so that the game is known to have reached that state. It then
 * waits for the exit before reading the closing line and the saved files, since both are written
 * as the run winds down.
 */
using Contrail.Desktop.Tests.SavedData;
using Contrail.Desktop.Tests.Window;
using Contrail.Desktop.Windowing;

namespace Contrail.Desktop.Tests.Hosting;

/// <summary>How the hosts end a run and keep their files: quit signals, pictures, a data folder that cannot be made.</summary>
public class HostTests
{
    /// <summary>
    /// An upper limit for waiting, not a delay: the wait for a first save, for example, ends as
    /// soon as the file is there.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The exit code of kill is checked, so a signal that could not be delivered fails here and not
    /// later as a timeout.
    /// </summary>
    private static void Send(GameProcess game, string signal) => Assert.Equal(0, Shell.Run("kill", "-s", signal, game.Pid.ToString()));

    /// <summary>
    /// Reads the saved coin count from the tab-separated settings file: a line of i, VANTOR_COINS
    /// and 42 gives 42. A file without that line gives 0, while a missing file throws.
    /// </summary>
    private static int StoredCoins(string dir)
    {
        foreach (string line in File.ReadAllLines(Path.Combine(dir, "settings.txt")))
        {
            var parts = line.Split('\t');
            // The pattern matches only a line of exactly three fields, and the first match is
            // returned.
            if (parts is ["i", "VANTOR_COINS", var value]) return int.Parse(value);
        }
        return 0;
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_headless_run_signalled_to_quit_saves_everything_prints_its_line_and_exits_with_zero(string signal)
    {
        Skip.If(OperatingSystem.IsWindows(), "POSIX signals");
        string dir = Shell.NewFolder();
        // The length is far beyond what the test waits for, so the signal and not the clock should
        // end the run.
        using var game = GameProcess.Start(["--headless", "--autopilot", "--seconds", "100000", "--data-dir", dir], null,
            removeDisplay: true, environment: GameWindow.Traces);
        Assert.True(game.WaitForError("state Playing", 0, Patience) > 0, game.StandardError);
        // A first save on disk means coins are coming in; the last of them are only saved if the quit saves.
        var until = DateTime.UtcNow + Patience;
        while (!File.Exists(Path.Combine(dir, "settings.txt")) && DateTime.UtcNow < until) Thread.Sleep(20);
        // The wait above can also run out without a file. The test goes on even then, and the save
        // made on quitting has to supply the file that StoredCoins reads.
        Send(game, signal);

        Assert.True(game.WaitForExit(Patience), "the signal did not end the run");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {game.StandardError}");
        var json = HeadlessTests.LastJson(game.StandardOutput);
        Assert.True(json.GetProperty("frames").GetInt32() > 0);
        // Coins picked up after the last ordinary save are in the printed total but not yet on
        // disk, so the two numbers agree only if quitting saves once more.
        Assert.Equal(json.GetProperty("coins").GetInt32(), StoredCoins(dir));
        Assert.False(File.Exists(Path.Combine(dir, "settings.txt.tmp")), "a save was cut off");
    }

    [SkippableFact]
    public void A_replay_signalled_to_quit_stops_with_its_line_and_says_so()
    {
        Skip.If(OperatingSystem.IsWindows(), "POSIX signals");
        string dir = Shell.NewFolder();
        string file = Path.Combine(dir, "long.replay");
        // The recording must end by itself with code 0 before the file is replayed. Its 3000
        // seconds of play give the replay enough length to be interrupted.
        using (var recording = GameProcess.Start(["--headless", "--autopilot", "--seconds", "3000", "--record", file], null, removeDisplay: true))
        {
            Assert.True(recording.WaitForExit(TimeSpan.FromSeconds(120)) && recording.ExitCode == 0, recording.StandardError);
        }
        using var game = GameProcess.Start(["--headless", "--replay", file], null, removeDisplay: true, environment: GameWindow.Traces);
        Assert.True(game.WaitForError("state Playing", 0, Patience) > 0, game.StandardError);
        Send(game, "TERM");

        Assert.True(game.WaitForExit(Patience), "the signal did not end the replay");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {game.StandardError}");
        // The exit code is zero for an interrupted replay too, so this field is what tells a
        // stopped replay from one played to its end.
        Assert.Equal("stopped", HeadlessTests.LastJson(game.StandardOutput).GetProperty("replay").GetString());
    }

    [SkippableFact]
    public void A_window_signalled_to_quit_remembers_its_place_and_prints_its_line()
    {
        using var display = TestDisplay.Open();
        string dir = Shell.NewFolder();
        using var game = GameProcess.Start(["--window", "500x900", "--data-dir", dir], display.Name, environment: GameWindow.Traces);
        Assert.True(game.WaitForError("state Prepare", 0, Patience) > 0, game.StandardError);
        Send(game, "TERM");

        Assert.True(game.WaitForExit(Patience), "the signal did not close the window");
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {game.StandardError}");
        Assert.Equal("Prepare", HeadlessTests.LastJson(game.StandardOutput).GetProperty("state").GetString());
        // The size given on the command line must come back from the data folder. If nothing was
        // remembered, Read gives null and the test fails here.
        Assert.Equal((500, 900), (WindowMemory.Read(dir)!.Width, WindowMemory.Read(dir)!.Height));
        Assert.False(File.Exists(Path.Combine(dir, "window.txt.tmp")), "the window file was cut off");
    }

    [SkippableFact]
    public void A_window_destroyed_from_outside_ends_the_run_cleanly_with_its_line()
    {
        using var display = TestDisplay.Open();
        string dir = Shell.NewFolder();
        using var window = GameWindow.Start(display, ["--window", "500x900", "--data-dir", dir]);
        window.WaitFor("state Prepare");
        // This takes the window away without signalling the process, so the game has to notice the
        // loss and end by itself.
        XDo.Run(display.Name, "windowclose", window.Id);

        Assert.True(window.Game.WaitForExit(Patience), "the game went on without its window");
        // Xlib's default handler prints this text when a request fails, for instance one made on a
        // window that no longer exists.
        Assert.DoesNotContain("X Error", window.Game.StandardError);
        Assert.True(window.Game.ExitCode == 0, $"exit {window.Game.ExitCode}: {window.Game.StandardError}");
        Assert.Equal("Prepare", HeadlessTests.LastJson(window.Game.StandardOutput).GetProperty("state").GetString());
        Assert.NotNull(WindowMemory.Read(dir));
    }

    [SkippableFact]
    public void F12_numbers_its_pictures_after_the_highest_one_there_and_never_writes_over_one()
    {
        using var display = TestDisplay.Open();
        string dir = Shell.NewFolder();
        // Numbers 1 and 3 leave a gap at 2. The next picture must be 3 + 1 = 4, not the free 2,
        // and the text contents would show if either file were written over.
        File.WriteAllText(Path.Combine(dir, "contrail-1.png"), "a picture of the launch before");
        File.WriteAllText(Path.Combine(dir, "contrail-3.png"), "another");
        using var window = GameWindow.Start(display, ["--window", "500x900", "--data-dir", dir]);
        window.WaitFor("state Prepare");
        window.Key("F12");
        string next = Path.Combine(dir, "contrail-4.png");
        // The picture has to be on disk before the signal goes out, or the run could end before it
        // is written.
        Assert.True(window.WaitForFile(next), "the picture did not go to the next free number: " + window.Game.StandardError);
        Send(window.Game, "TERM");

        Assert.True(window.Game.WaitForExit(Patience));
        Assert.Equal("a picture of the launch before", File.ReadAllText(Path.Combine(dir, "contrail-1.png")));
        Assert.Equal("another", File.ReadAllText(Path.Combine(dir, "contrail-3.png")));
        Assert.False(File.Exists(Path.Combine(dir, "contrail-2.png")));
    }

    [Fact]
    public void A_headless_run_whose_data_folder_cannot_be_made_plays_on_without_saving()
    {
        string dir = Shell.NewFolder();
        // A plain file stands where a parent folder is needed, so creating "file/data" fails
        // whatever rights the user has.
        File.WriteAllText(Path.Combine(dir, "file"), "");
        using var game = GameProcess.Start(["--headless", "--autopilot", "--seconds", "3", "--data-dir", Path.Combine(dir, "file", "data")], null,
            removeDisplay: true);
        Assert.True(game.WaitForExit(Patience));
        // Lines of a .NET stack trace begin this way, so the failure must be told as a message and
        // not as an unhandled exception.
        Assert.DoesNotContain("   at ", game.StandardError);
        Assert.Contains("cannot be created", game.StandardError);
        // 3 seconds at 60 frames a second make 180 frames: the run keeps its full length without a
        // folder.
        Assert.Equal(180, HeadlessTests.LastJson(game.StandardOutput).GetProperty("frames").GetInt32());
    }
}
