/*
 * Runs the crash handling and the log on temporary folders and checks what they leave on disk. The
 * first test hands a caught exception to CrashHandling.Handle together with an open store,
 * recorder and log, then reads all of their files again. The second passes an exception from
 * another thread to BackgroundCrashes.Report. The last two drive LogFile through a second run, a
 * second opener, its size bound and text written in pieces.
 */
using Contrail.Desktop.Branding;
using Contrail.Desktop.Diagnostics;
using Contrail.Desktop.Hosting;
using Contrail.Game.Replays;
using Contrail.Engine.Storage;

namespace Contrail.Desktop.Tests.Diagnostics;

public class CrashReportTests
{
    /// <summary>
    /// Throwing gives the exception a stack trace, where the reports are searched for this method's
    /// name; an exception that is only constructed has none.
    /// </summary>
    private static void ThrowDeepInAFrame() => throw new InvalidOperationException("injected fault");

    [Fact]
    public void An_error_escaping_a_frame_writes_the_report_closes_the_replay_and_leaves_the_store_whole()
    {
        var dir = Directory.CreateTempSubdirectory("contrail-crash-tests").FullName;
        using var log = LogFile.Open(dir, TextWriter.Null);
        log.WriteLine("a line before the fault");
        var store = new FileSettingsStore(dir);
        store.SetInt("coins", 1234);
        store.SetString("name", "pilot");
        var replay = Path.Combine(dir, "crashed.replay");
        // The test never closes this recorder itself, so the crashed outcome read at the end has
        // to come from Handle.
        var recorder = ReplayRecorder.Start(replay, RunRecording.Header("test", 77, DateTime.UtcNow, TimeSpan.Zero, null, new(), Array.Empty<byte>()));
        recorder.Record(new ReplayFrame(1 / 60f, 1 / 60f, DateTime.UtcNow.Ticks, 540, 960, default));

        Exception error;
        try
        {
            ThrowDeepInAFrame();
            // The compiler does not know that the call above throws; without this return it would
            // treat error as unassigned further down.
            return;
        }
        catch (InvalidOperationException e)
        {
            error = e;
        }
        var lines = CrashHandling.Handle(error, dir, store, null, 77, 1, recorder, log, new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc));
        store.Dispose();

        // Fails on no report as well as on two, and gives back the path of the one found.
        var report = Assert.Single(Directory.GetFiles(dir, "crash-*.txt"));
        Assert.Contains(report, lines[1]);
        string text = File.ReadAllText(report);
        foreach (var part in new[] { "2026-12-24 10:00:00", AppVersion.Text, "seed: 77", replay, "a line before the fault", "injected fault", nameof(ThrowDeepInAFrame) })
            Assert.Contains(part, text);

        // A second store on the same folder shows what was saved, not what the first one held in
        // memory.
        using var reread = new FileSettingsStore(dir);
        Assert.Equal(1234, reread.GetInt("coins"));
        Assert.Equal("pilot", reread.GetString("name"));
        var played = ReplayFile.Read(replay);
        Assert.True(played.Outcome.Crashed);
        Assert.Single(played.Frames);
    }

    [Fact]
    public void An_error_on_a_worker_thread_writes_a_report_that_says_no_frame_was_running()
    {
        var dir = Directory.CreateTempSubdirectory("contrail-crash-tests").FullName;
        Exception? error = null;
        var worker = new Thread(() =>
        {
            try
            {
                ThrowDeepInAFrame();
            }
            catch (InvalidOperationException e)
            {
                error = e;
            }
        });
        worker.Start();
        // Joining makes sure that error has been set, and is visible to this thread, before it is
        // used.
        worker.Join();
        var terminal = new StringWriter();

        string? path = BackgroundCrashes.Report(error!, dir, 5, new DateTime(2026, 12, 24, 11, 0, 0, DateTimeKind.Utc), terminal);

        Assert.Equal(Assert.Single(Directory.GetFiles(dir, "crash-*.txt")), path);
        Assert.Contains(path!, terminal.ToString());
        string text = File.ReadAllText(path!);
        foreach (var part in new[] { "2026-12-24 11:00:00", "seed: 5", "frame: none (a background task)", "injected fault", nameof(ThrowDeepInAFrame) })
            Assert.Contains(part, text);
    }

    [Fact]
    public void The_log_keeps_the_last_run_beside_it_stops_at_its_bound_and_a_second_copy_leaves_it_alone()
    {
        var dir = Directory.CreateTempSubdirectory("contrail-log-tests").FullName;
        // The first log is closed before the second opens; that second opening is what moves its
        // text to the previous-run file.
        using (var first = LogFile.Open(dir, TextWriter.Null)) first.WriteLine("first run");
        using var second = LogFile.Open(dir, TextWriter.Null);
        second.WriteLine("second run");
        Assert.Contains("first run", File.ReadAllText(Path.Combine(dir, LogFile.PreviousFileName)));

        // The second log is still open here, so this one gets no file of its own and its line must
        // not turn up in the shared one.
        using (var other = LogFile.Open(dir, TextWriter.Null))
        {
            Assert.Null(other.FilePath);
            other.WriteLine("from the other copy");
        }
        var line = new string('x', 1000);
        // These lines come to about 2 MB with their line ends, which has to stay above
        // LogFile.MaxBytes or the closing notice checked below never appears.
        for (int i = 0; i < 2000; i++) second.WriteLine(line);
        string text = File.ReadAllText(Path.Combine(dir, LogFile.FileName));
        Assert.StartsWith("second run", text);
        Assert.DoesNotContain("other copy", text);
        // The slack below the bound covers one line of 1001 bytes that no longer fits; the slack
        // above covers the closing notice.
        Assert.InRange(new FileInfo(Path.Combine(dir, LogFile.FileName)).Length, LogFile.MaxBytes - 1100, LogFile.MaxBytes + 200);
        Assert.EndsWith($"it reached {LogFile.MaxBytes} bytes)\n", text);
        Assert.Equal(LogFile.KeptLines, second.LastLines().Length);
    }

    [Fact]
    public void Text_written_in_pieces_makes_one_log_line_per_line_end()
    {
        var dir = Directory.CreateTempSubdirectory("contrail-log-tests").FullName;
        var echo = new StringWriter();
        using (var log = LogFile.Open(dir, echo))
        {
            log.Write("frame ");
            log.Write('7');
            log.Write(": ");
            log.WriteLine("slow");
            // A \r\n pair must count as one line end and leave no \r in the line.
            log.Write("two\r\nlines\n");
            log.Write("cut short");
            // "cut short" has no line end yet, so it is missing here; closing the log writes it
            // out as the fourth line.
            Assert.Equal(new[] { "frame 7: slow", "two", "lines" }, log.LastLines());
        }
        Assert.Equal("frame 7: slow\ntwo\nlines\ncut short\n", File.ReadAllText(Path.Combine(dir, LogFile.FileName)));
        // StringWriter's line end depends on the platform, so only the number of lines is
        // compared.
        Assert.Equal(4, echo.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
