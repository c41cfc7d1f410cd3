using Contrail.Game.History;
using Contrail.Game.Scene;

namespace Contrail.Game.Replays;

/// <summary>
/// Records a program session of the game without the frame waiting for the disk: the main thread puts each
/// frame in a ring, and a writer thread of its own writes the ring to a session file in runs/. The file begins
/// again at each scene load that starts a new run, with a header that carries what the runs before left behind
/// (see <see cref="RunStart"/>). When a run ends, the writer makes that run's replay (the file so far, with the
/// run's end), so that each replay holds the one run alone; it adds the run to the history file and removes
/// the replays no longer kept.
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    /// <summary>Frames the ring holds: over four minutes of play, so a slow disk never makes the game wait.</summary>
    private const int RingFrames = 16384;

    /// <summary>A run's replay is kept only when its file, from the scene load before the run, is shorter than
    /// this: 15 minutes at 60 frames a second.</summary>
    public const int MostSessionFrames = 15 * 60 * 60;

    private static readonly TimeSpan WriterNap = TimeSpan.FromMilliseconds(50);

    private readonly ReplayFrame[] _ring = new ReplayFrame[RingFrames];
    // Made once with the recorder, so that keeping a run's replay makes as little garbage as it can.
    private readonly byte[] _copyBuffer = new byte[64 * 1024];
    private readonly Queue<Step> _runs = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly ManualResetEventSlim _runDone = new(false);
    private readonly ManualResetEventSlim _opened = new(false);
    private readonly string _dataFolder;
    private readonly DateTime _sessionStart;
    private readonly RunHistory _history;
    private readonly Action<string> _log;
    private readonly Thread _thread;
    private ReplayRecorder? _session;
    private long _pushed;
    private long _written;
    private volatile bool _overrun;
    private volatile bool _stop;
    private bool _replaysStopped;
    // Main thread: where the replay file being written began.
    private RunCounts _segmentCounts;
    private int _segmentFrame;
    private ReplayHeader? _segmentHeader;

    /// <summary>A run's end or a new file's start, after the frames recorded so far.</summary>
    private readonly record struct Step(RunRecord Run, ReplayOutcome? Outcome, ReplayHeader? NewFile, long AfterFrame);

    private SessionRecorder(string dataFolder, ReplayHeader header, RunHistory history, Action<string> log)
    {
        _dataFolder = dataFolder;
        _sessionStart = header.StartUtc;
        _history = history;
        _log = log;
        SessionName = RunsFolder.ReplayName(header.StartUtc, 0).Replace(".replay", ".session", StringComparison.Ordinal);
        Header = header;
        _segmentHeader = header;
        _thread = new Thread(WriterLoop) { IsBackground = true, Name = "Run recorder" };
    }

    public ReplayHeader Header { get; }

    /// <summary>The session file's name in runs/, removed when the session closes.</summary>
    public string SessionName { get; }

    /// <summary>Runs the writer has finished with: their replay and history line are on disk (or failed and were logged).</summary>
    public int RunsWritten => Volatile.Read(ref _runsWritten);
    private int _runsWritten;

    /// <summary>How long <see cref="Start"/> waits for the writer to have its files open.</summary>
    public static readonly TimeSpan OpeningPatience = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Starts recording into the data folder's runs/. The writer thread opens the files; the first frame waits
    /// for that, up to <see cref="OpeningPatience"/>, so the opening's one-off garbage lands before play does.
    /// </summary>
    public static SessionRecorder Start(string dataFolder, ReplayHeader header, RunHistory history, Action<string> log)
    {
        var recorder = new SessionRecorder(dataFolder, header, history, log);
        recorder._thread.Start();
        if (!recorder._opened.Wait(OpeningPatience)) log("The run recorder is slow to open its files; the game starts without waiting for it");
        return recorder;
    }

    /// <summary>Main thread: one frame as the world ran it. Allocates nothing and never waits.</summary>
    public void Record(in ReplayFrame frame)
    {
        if (_overrun) return;
        long pushed = _pushed;
        if (pushed - Volatile.Read(ref _written) >= RingFrames)
        {
            // The writer is stuck (a disk that does not answer): the rest of the session is not kept.
            _overrun = true;
            return;
        }
        _ring[pushed % RingFrames] = frame;
        Volatile.Write(ref _pushed, pushed + 1);
    }

    /// <summary>
    /// Main thread, after each frame (or in its drawing stage): records it and hands over the run that ended and
    /// the run start that a scene load made, each after the frame it happened in. A host that calls this before
    /// the frame's end finds a load of that frame at its next call, and it goes before that call's frame.
    /// </summary>
    public void AfterFrame(in ReplayFrame frame, GameApp game)
    {
        int now = game.FrameCount;
        TakeEvents(game, now, earlier: true);
        Record(frame);
        TakeEvents(game, now, earlier: false);
    }

    /// <summary>A run's end, then a run start: those of frames before <paramref name="now"/> only, or all of them.</summary>
    private void TakeEvents(GameApp game, int now, bool earlier)
    {
        bool endDue = !earlier || game.EndedAtUnloadFrame is { } ended && ended < now;
        if (endDue && game.TryTakeFinishedRun(out var run, out var report, out _)) RunEnded(run, report);
        if (game.RunStartFrame is { } started && (!earlier || started < now) && game.TryTakeRunStart(out var start)) NewRunStart(start);
    }

    /// <summary>Main thread, when the session ends: a run that has ended but not yet been handed over is kept too.</summary>
    public void Settle(GameApp game)
    {
        game.Runs.Settle();
        if (game.TryTakeFinishedRun(out var run, out var report, out _)) RunEnded(run, report);
    }

    /// <summary>Main thread: a run ended after the frames recorded so far, with the game as this report has it.</summary>
    private void RunEnded(RunRecord run, GameReport report)
    {
        long after = Volatile.Read(ref _pushed);
        var outcome = ReplayOutcome.Of((int)Math.Min(int.MaxValue, after), report.Since(_segmentCounts), crashed: false);
        // The history names the frame of its replay at which the run began playing.
        run = run with { StartFrame = Math.Max(0, run.StartFrame - _segmentFrame) };
        Enqueue(new Step(run, outcome, null, after));
    }

    /// <summary>
    /// Main thread: a scene load made a run start after the frames recorded so far; the replays of the runs that
    /// follow begin there. A start whose state cannot be carried leaves the file going on as it was.
    /// </summary>
    private void NewRunStart(RunStartCapture start)
    {
        if (start.Carried is null)
        {
            _log($"The next run's replay also holds what came before it: {start.WhyNotCarried}");
            return;
        }
        var first = _segmentHeader ?? Header;
        var header = first with { StartUtc = start.Utc, UtcOffset = start.UtcOffset, SavedData = start.SavedData, Carried = start.Carried };
        _segmentHeader = header;
        _segmentCounts = start.Counts;
        _segmentFrame = start.Frame;
        Enqueue(new Step(default, null, header, Volatile.Read(ref _pushed)));
    }

    private void Enqueue(in Step step)
    {
        lock (_runs) _runs.Enqueue(step);
        _wake.Set();
    }

    /// <summary>Waits until every run handed over so far is on disk, for at most <paramref name="patience"/>.</summary>
    public bool WaitForRuns(int count, TimeSpan patience)
    {
        using var deadline = new CancellationTokenSource(patience);
        try
        {
            while (RunsWritten < count)
            {
                if (!_thread.IsAlive) return false;
                _wake.Set();
                _runDone.Wait(deadline.Token);
                _runDone.Reset();
            }
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Ends the session: the writer drains what it has, removes the session file and stops, within the patience given.</summary>
    public bool Close(TimeSpan patience)
    {
        _stop = true;
        _wake.Set();
        bool done = _thread.Join(patience);
        if (!done) _log("The run recorder did not finish writing in time; the runs it still held are not kept");
        return done;
    }

    public void Dispose()
    {
        if (_thread.IsAlive) Close(TimeSpan.FromSeconds(5));
    }

    private void WriterLoop()
    {
        try
        {
            OpenSession();
            // The first pass over the loop's code runs now, before any frame is waiting for it.
            Drain();
            _opened.Set();
            while (true)
            {
                bool stopping = _stop;
                Drain();
                if (stopping) break;
                _wake.WaitOne(WriterNap);
            }
        }
        catch (Exception e)
        {
            // The recorder must never take the game down: the session goes on unrecorded.
            _log($"The run recorder stopped: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            _opened.Set();
            _runDone.Set();
            CloseSession();
            TryDelete(Path.Combine(RunsFolder.PathIn(_dataFolder), SessionName));
        }
    }

    // Closing flushes the last frames, which a full or failing disk refuses; the session file goes anyway.
    private void CloseSession()
    {
        try
        {
            _session?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"The run recorder could not finish its session file: {e.Message}");
        }
        _session = null;
    }

    private void OpenSession()
    {
        string folder = RunsFolder.PathIn(_dataFolder);
        try
        {
            if (new DirectoryInfo(folder).LinkTarget is not null) throw new IOException($"{folder} is a link");
            Directory.CreateDirectory(folder);
            // A session file left by a run that was killed is of no use: the recorder starts on a clean name.
            TryDelete(Path.Combine(folder, SessionName));
            _session = ReplayRecorder.Start(Path.Combine(folder, SessionName), Header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Runs are not kept as replays: cannot write {folder}: {e.Message}");
            _replaysStopped = true;
            _cannotWrite = true;
        }
        RunsFolder.Prune(_dataFolder, _history.Entries, SessionName, _log);
    }

    private bool _cannotWrite;

    /// <summary>Writer thread: the session file begins again with a run start's header; the frames before it are done with.</summary>
    private void StartFile(ReplayHeader header)
    {
        if (_cannotWrite) return;
        CloseSession();
        string path = Path.Combine(RunsFolder.PathIn(_dataFolder), SessionName);
        TryDelete(path);
        // A file that fell behind or grew too long starts afresh here; a ring that overran stays lost.
        _replaysStopped = _overrun;
        try
        {
            _session = ReplayRecorder.Start(path, header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Runs are not kept as replays from here: cannot write {path}: {e.Message}");
            _replaysStopped = true;
        }
    }

    private void Drain()
    {
        while (true)
        {
            Step next;
            bool hasStep;
            lock (_runs) hasStep = _runs.TryPeek(out next);
            long upTo = hasStep ? next.AfterFrame : Volatile.Read(ref _pushed);
            WriteFrames(upTo);
            if (!hasStep) return;
            lock (_runs) _runs.Dequeue();
            if (next.NewFile is { } header)
            {
                StartFile(header);
                continue;
            }
            FinishRun(next.Run, next.Outcome!);
            Interlocked.Increment(ref _runsWritten);
            _runDone.Set();
        }
    }

    private void WriteFrames(long upTo)
    {
        while (_written < upTo)
        {
            if (_session is not null && !_replaysStopped)
            {
                if (_session.Frames >= MostSessionFrames)
                {
                    _log($"This run's replay would be over {MostSessionFrames / 3600} minutes long: runs until the next one starts are kept in the history without replays");
                    _replaysStopped = true;
                }
                else
                {
                    _session.Record(_ring[_written % RingFrames]);
                }
            }
            Volatile.Write(ref _written, _written + 1);
        }
    }

    private void FinishRun(in RunRecord run, ReplayOutcome outcome)
    {
        string? replay = null;
        if (_overrun && !_replaysStopped)
        {
            _log("The run recorder fell behind; this session's later runs are kept without replays");
            _replaysStopped = true;
        }
        if (_session is not null && !_replaysStopped)
        {
            string name = RunsFolder.ReplayName(_sessionStart, run.RunNumber);
            try
            {
                WriteRunReplay(name, outcome);
                replay = name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log($"Cannot keep the replay of run {run.RunNumber}: {e.Message}");
            }
        }
        var entry = RunEntry.From(run, replay);
        try
        {
            RunHistoryFile.Append(_dataFolder, entry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Cannot add the run to {RunHistoryFile.PathIn(_dataFolder)}: {e.Message}");
        }
        _history.Add(entry);
        RunsFolder.Prune(_dataFolder, _history.Entries, SessionName, _log);
    }

    /// <summary>The session so far plus the run's end, written aside, flushed, then renamed into place.</summary>
    private void WriteRunReplay(string name, ReplayOutcome outcome)
    {
        var (length, checksum) = _session!.FlushSoFar();
        string folder = RunsFolder.PathIn(_dataFolder);
        string final = Path.Combine(folder, name);
        string temporary = final + ".tmp";
        using (var source = new FileStream(_session.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1))
        using (var target = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1))
        {
            CopyPrefix(source, target, length, _copyBuffer);
            using var summed = new ChecksumStream(target, checksum);
            using var writer = new BinaryWriter(summed, System.Text.Encoding.UTF8, leaveOpen: true);
            ReplayRecorder.WriteEnd(writer, summed, outcome with { Frames = _session.Frames });
            target.Flush(flushToDisk: true);
        }
        File.Move(temporary, final, overwrite: true);
    }

    private static void CopyPrefix(Stream source, Stream target, long length, byte[] buffer)
    {
        long left = length;
        while (left > 0)
        {
            int read = source.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (read <= 0) throw new IOException("the session file is shorter than what was written to it");
            target.Write(buffer, 0, read);
            left -= read;
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Cannot remove {path}: {e.Message}");
        }
    }
}
