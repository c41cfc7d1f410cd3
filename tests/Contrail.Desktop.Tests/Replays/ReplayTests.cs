/*
 * Records and replays runs through the real game process, and checks the replay file code directly
 * for paths that are not regular files. The process tests start the game without a display, wait
 * for its end, then judge exit status, error text and the JSON result line. A good recording must
 * replay to the same result; a bad one must be refused with status 2 and no stack trace. Direct
 * calls run on a separate thread, so that a blocking open fails the test instead of hanging it.
 */
using Contrail.Game.Replays;
using Contrail.Desktop.Tests.Window;

namespace Contrail.Desktop.Tests.Replays;

public class ReplayTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("contrail-replay-tests").FullName;

    private static (int Code, string Out, string Err) RunGame(params string[] args)
    {
        // Exit code and output are read after the wait has succeeded, so they describe a finished
        // process.
        using var game = GameProcess.Start(args, null, removeDisplay: true);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not finish");
        return (game.ExitCode, game.StandardOutput, game.StandardError);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-7)]
    public void A_recorded_autopilot_run_replays_to_the_same_state_score_and_coins(int seed)
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "run.replay");
        var recorded = RunGame("--headless", "--autopilot", "--seconds", "25", "--seed", seed.ToString(), "--record", file, "--data-dir", dir);
        Assert.True(recorded.Code == 0, recorded.Err);
        // The replay gets neither seed nor duration nor autopilot switch, so the run has to be
        // rebuilt from the file alone.
        var replayed = RunGame("--headless", "--replay", file);
        Assert.True(replayed.Code == 0, replayed.Err);

        var a = HeadlessTests.LastJson(recorded.Out);
        var b = HeadlessTests.LastJson(replayed.Out);
        Assert.Equal("same", b.GetProperty("replay").GetString());
        // Values are compared as JSON text, so there is no tolerance: a heading that differs in
        // its last printed digit fails.
        foreach (var key in new[] { "frames", "gameSeconds", "state", "score", "bestScore", "coins", "missilesLaunched", "heading", "deaths", "runs", "revives", "interstitialsShown" })
            Assert.True(a.GetProperty(key).ToString() == b.GetProperty(key).ToString(), $"{key}: {a.GetProperty(key)} then {b.GetProperty(key)}");
        Assert.True(a.GetProperty("coins").GetInt32() > 0, "a run that collects nothing proves little");
    }

    [Fact]
    public void A_cut_short_damaged_or_other_version_replay_is_refused_with_one_clear_line_and_status_two()
    {
        var dir = TempDir();
        var file = Path.Combine(dir, "run.replay");
        Assert.Equal(0, RunGame("--headless", "--autopilot", "--seconds", "3", "--record", file).Code);
        var bytes = File.ReadAllBytes(file);
        // Three seconds give 180 frames, which pins the recording to 60 frames per second.
        Assert.Equal(180, ReplayFile.Read(file).Frames.Length);

        var cut = Path.Combine(dir, "cut.replay");
        // Integer arithmetic keeps the first two thirds: 300 bytes would become 200.
        File.WriteAllBytes(cut, bytes[..(bytes.Length * 2 / 3)]);
        var other = Path.Combine(dir, "other.replay");
        var newer = (byte[])bytes.Clone();
        // Overwrites the four bytes at offsets 8 to 11 with 99, the number the refusal must then
        // name as the format.
        BitConverter.GetBytes(99).CopyTo(newer, 8);
        File.WriteAllBytes(other, newer);
        var noise = Path.Combine(dir, "noise.replay");
        var damaged = (byte[])bytes.Clone();
        // Changes one byte in the middle and keeps the length, so the file cannot be refused as
        // cut short and the damage itself must be noticed.
        damaged[bytes.Length / 2] = 0x55;
        File.WriteAllBytes(noise, damaged);

        // none.replay is never created, which covers the missing file.
        foreach (var (path, words) in new[] { (cut, "cut short"), (other, "format 99"), (noise, "damaged"), (Path.Combine(dir, "none.replay"), "cannot read") })
        {
            var run = RunGame("--headless", "--replay", path);
            Assert.Equal(2, run.Code);
            Assert.Contains(words, run.Err);
            // .NET stack trace lines begin with this text, so its absence shows that the error was
            // reported and not left unhandled.
            Assert.DoesNotContain("   at ", run.Err);
        }
    }

    /// <summary>
    /// The recorder starts that use this header must all throw, so its values need not match a real
    /// run.
    /// </summary>
    private static readonly ReplayHeader Header = new("test", 1, new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc), TimeSpan.Zero, null,
        Autopilot: true, Ghost: false, StartAtOnce: true, Array.Empty<byte>());

    [SkippableFact]
    public void Only_a_regular_file_is_read_or_written_and_nothing_waits_on_a_fifo()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and /dev files are a Linux test");
        string folder = TempDir();
        string fifo = Path.Combine(folder, "fifo.replay");
        Assert.Equal(0, SavedData.Shell.Run("mkfifo", fifo));
        string link = Path.Combine(folder, "link.replay");
        // The target does not exist, so a recorder that followed the link would create it, and the
        // last assertion would find it.
        File.CreateSymbolicLink(link, Path.Combine(folder, "elsewhere.replay"));

        Exception? failure = null;
        // Opening a FIFO normally blocks until the other end is opened, and /dev/zero never ends.
        // A background thread lets Join give up after 20 seconds and does not keep the test
        // process alive if it is stuck.
        var work = new Thread(() =>
        {
            try
            {
                Assert.Contains("not a regular file", Assert.Throws<ReplayFileException>(() => ReplayFile.Read(fifo)).Message);
                Assert.Contains("not a regular file", Assert.Throws<ReplayFileException>(() => ReplayFile.Read("/dev/zero")).Message);
                Assert.Contains("folder", Assert.Throws<ReplayFileException>(() => ReplayFile.Read(folder)).Message);
                Assert.Throws<IOException>(() => ReplayRecorder.Start(fifo, Header));
                Assert.Throws<IOException>(() => ReplayRecorder.Start("/dev/full", Header));
                Assert.Throws<IOException>(() => ReplayRecorder.Start(link, Header));
            }
            catch (Exception e)
            {
                // An exception escaping a thread would bring down the test process, so it is
                // carried out and checked after Join.
                failure = e;
            }
        }) { IsBackground = true };
        work.Start();
        Assert.True(work.Join(TimeSpan.FromSeconds(20)), "a FIFO or a device was waited on");
        Assert.Null(failure);
        Assert.False(File.Exists(Path.Combine(folder, "elsewhere.replay")), "the recording went through the link");
    }

    [SkippableFact]
    public void Odd_replay_and_record_paths_end_with_one_clear_line_and_a_nonzero_status()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and /dev files are a Linux test");
        var dir = TempDir();
        string fifo = Path.Combine(dir, "fifo.replay");
        Assert.Equal(0, SavedData.Shell.Run("mkfifo", fifo));
        File.WriteAllText(Path.Combine(dir, "settings.txt"), SavedData.Shell.SettingsWith(coins: 77, best: 5));

        // Refused input and a forbidden record target end with 2, while a recording that fails on
        // the device ends with 1. The last row aims --record at the settings file inside the data
        // folder in use.
        foreach (var (args, code, words) in new (string[], int, string)[]
        {
            (["--headless", "--replay", fifo], 2, "not a regular file"),
            (["--headless", "--replay", "/dev/zero"], 2, "not a regular file"),
            (["--headless", "--seconds", "1", "--record", "/dev/full"], 1, "Cannot record the run to /dev/full"),
            (["--headless", "--seconds", "1", "--data-dir", dir, "--record", Path.Combine(dir, "settings.txt")], 2, "--record:"),
        })
        {
            using var game = GameProcess.Start(args, null, removeDisplay: true);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"{string.Join(' ', args)} did not end");
            Assert.True(game.ExitCode == code, $"{string.Join(' ', args)}: exit {game.ExitCode}: {game.StandardError}");
            Assert.Contains(words, game.StandardError);
            Assert.DoesNotContain("   at ", game.StandardError);
        }
        // The wallet of 77 coins must survive, which proves the refusal came before the file was
        // opened for writing.
        Assert.Contains("VANTOR_COINS\t77", File.ReadAllText(Path.Combine(dir, "settings.txt")));
    }
}
