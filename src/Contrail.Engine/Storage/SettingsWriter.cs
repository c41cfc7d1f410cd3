namespace Contrail.Engine.Storage;

/// <summary>
/// The one thread that writes the settings file. The main thread hands it snapshots; a snapshot that
/// arrives while a write is in flight replaces any that is still waiting, so writes coalesce. Each write
/// goes to a new temporary file, is flushed to disk and renamed over the main file, and the folder is
/// flushed; before that the old main file becomes the backup (a hard link renamed over it, or a copy where
/// there are no hard links), so a crash at any moment leaves the old or the new main file and a whole
/// backup. Damaged files handed to <see cref="KeepAside"/> get their new name before the first write
/// replaces them, and only once that write is on disk. Reuses its buffers: a steady stream of saves
/// allocates nothing, failed ones included.
/// </summary>
internal sealed class SettingsWriter
{
    private const int CopyBufferSize = 64 * 1024;

    private readonly object _gate = new();
    private readonly string _mainPath;
    private readonly string _backupPath;
    private readonly NativePath _main;
    private readonly NativePath _backup;
    private readonly NativePath _temp;
    private readonly NativePath _backupTemp;
    private readonly NativePath _folder;
    private readonly Queue<string> _messages = new();
    private readonly List<(NativePath From, NativePath To)> _keepAside = new();

    private SettingsEntry[] _waiting = new SettingsEntry[16];
    private SettingsEntry[] _writing = new SettingsEntry[16];
    private byte[] _bytes = new byte[4096];
    private byte[]? _copyBuffer;
    private int _waitingCount;
    private bool _hasWaiting;
    private int _waitingGeneration;
    private int _completedGeneration;
    private bool _stopping;
    private Thread? _thread;

    private bool _mainIsGood;
    private bool _backupExists;
    private bool _hardLinks;
    private bool _lastFailed;
    private bool _backupFailed;
    private bool _pruned;
    private volatile int _messageCount;
    private volatile int _failures;
    private volatile bool _failing;
    private volatile string? _keepAsideError;

    /// <param name="mainIsGood">The main file on disk was read whole, so it may become the backup.</param>
    /// <param name="hardLinks">False to keep the backup as a copy even where the system has hard links.</param>
    public SettingsWriter(string mainPath, string backupPath, bool mainIsGood, bool hardLinks = true)
    {
        _mainPath = mainPath;
        _backupPath = backupPath;
        _main = new NativePath(mainPath);
        _backup = new NativePath(backupPath);
        _temp = new NativePath(mainPath + ".tmp");
        _backupTemp = new NativePath(backupPath + ".tmp");
        _folder = new NativePath(Path.GetDirectoryName(mainPath)!);
        _mainIsGood = mainIsGood;
        _hardLinks = hardLinks && NativeFiles.HasHardLinks;
        _backupExists = File.Exists(backupPath);
    }

    /// <summary>Set when the store could not say at start where the damaged files went: the writer says it once it has moved them.</summary>
    public bool ReportKeptAside { get; set; }

    /// <summary>Runs on the writer's thread before each write: lets a test stand in for a disk that does not answer.</summary>
    internal Action? BeforeWrite { get; set; }

    /// <summary>Writes that failed since the start.</summary>
    public int Failures => _failures;

    /// <summary>The last write failed and nothing has been written since.</summary>
    public bool IsFailing => _failing;

    /// <summary>Why a damaged file could not be given its new name; the write that needed it did not happen.</summary>
    public string? KeepAsideError => _keepAsideError;

    /// <summary>The newest generation whose write is over, on disk or failed.</summary>
    public int CompletedGeneration
    {
        get
        {
            lock (_gate) return _completedGeneration;
        }
    }

    /// <summary>Before the next write replaces <paramref name="path"/>, it is kept under <paramref name="target"/>.</summary>
    public void KeepAside(string path, string target)
    {
        lock (_gate) _keepAside.Add((new NativePath(path), new NativePath(target)));
    }

    /// <summary>Hands over a snapshot of the values; returns its generation, which <see cref="WaitFor"/> takes.</summary>
    public int Submit(Dictionary<string, SettingValue> values)
    {
        lock (_gate)
        {
            if (_waiting.Length < values.Count) _waiting = new SettingsEntry[Math.Max(values.Count, _waiting.Length * 2)];
            int i = 0;
            foreach (KeyValuePair<string, SettingValue> pair in values)
            {
                _waiting[i].Key = pair.Key;
                _waiting[i].Value = pair.Value;
                i++;
            }
            // References to old strings must not outlive the snapshot that held them.
            Array.Clear(_waiting, i, _waitingCount > i ? _waitingCount - i : 0);
            _waitingCount = i;
            _hasWaiting = true;
            _waitingGeneration++;
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Settings writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
            return _waitingGeneration;
        }
    }

    /// <summary>Waits until the write of that generation (or a later one) is over; false when time ran out first.</summary>
    public bool WaitFor(int generation, TimeSpan patience)
    {
        // Counted in short waits: the engine keeps clocks out of its code, and a wake-up only shortens one.
        const int SliceMilliseconds = 20;
        long slices = Math.Max(1, (long)(patience.TotalMilliseconds / SliceMilliseconds));
        lock (_gate)
        {
            while (_completedGeneration < generation)
            {
                if (slices-- <= 0) return false;
                Monitor.Wait(_gate, SliceMilliseconds);
            }
            return true;
        }
    }

    /// <summary>Lines for the log, gathered on the writer's thread and handed out on the caller's.</summary>
    public void DrainMessages(Action<string>? log)
    {
        if (_messageCount == 0) return;
        lock (_gate)
        {
            while (_messages.Count > 0)
            {
                string line = _messages.Dequeue();
                log?.Invoke(line);
            }
            _messageCount = 0;
        }
    }

    /// <summary>
    /// Ends the thread once what is waiting is written; false when <paramref name="patience"/> ran out first,
    /// in which case the thread, a background one, is left to the end of the process.
    /// </summary>
    public bool Stop(TimeSpan patience)
    {
        Thread? thread;
        lock (_gate)
        {
            _stopping = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        return thread is null || thread.Join(patience);
    }

    private void Run()
    {
        while (true)
        {
            int generation;
            int count;
            lock (_gate)
            {
                while (!_hasWaiting && !_stopping) Monitor.Wait(_gate);
                if (!_hasWaiting) return;
                (_waiting, _writing) = (_writing, _waiting);
                count = _waitingCount;
                _waitingCount = 0;
                _hasWaiting = false;
                generation = _waitingGeneration;
            }

            BeforeWrite?.Invoke();
            int error = Write(count, out string? why);
            if (error == 0 && !_pruned)
            {
                // Older damaged copies go only once a good save exists after them.
                _pruned = true;
                DamagedFiles.Prune(_mainPath);
                DamagedFiles.Prune(_backupPath);
            }
            lock (_gate)
            {
                if (error != 0)
                {
                    _failures++;
                    if (!_lastFailed) Report($"Settings: could not write {_mainPath}: {why ?? NativeFiles.Describe(error)}");
                }
                else if (_lastFailed)
                {
                    Report($"Settings: {_mainPath} written again.");
                }
                _lastFailed = error != 0;
                _failing = _lastFailed;
                _completedGeneration = generation;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Report(string line)
    {
        _messages.Enqueue(line);
        _messageCount = _messages.Count;
    }

    /// <summary>One whole save; 0 when it reached the disk, else the system's error (with <paramref name="why"/> when that says more).</summary>
    private int Write(int count, out string? why)
    {
        why = null;
        int length;
        try
        {
            length = SettingsFileFormat.Encode(_writing, count, ref _bytes);
        }
        catch (Exception e) when (e is IOException or OutOfMemoryException)
        {
            why = e.Message;
            return -1;
        }
        finally
        {
            Array.Clear(_writing, 0, count);
        }
        if (_keepAsideError is not null)
        {
            why = _keepAsideError;
            return -1;
        }

        int error = NativeFiles.WriteDurably(_temp, _bytes, length);
        if (error != 0)
        {
            NativeFiles.Remove(_temp);
            return error;
        }
        if (_keepAside.Count > 0 && !KeepDamagedAside(out why))
        {
            NativeFiles.Remove(_temp);
            return -1;
        }
        if (_mainIsGood) KeepAsBackup(copy: false);
        error = NativeFiles.Replace(_temp, _main);
        if (error != 0)
        {
            NativeFiles.Remove(_temp);
            return error;
        }
        _mainIsGood = true;
        // A first backup is a copy: as a second name it would share every change made to the main file in place.
        if (!_backupExists) KeepAsBackup(copy: true);
        NativeFiles.FlushFolder(_folder);
        return 0;
    }

    /// <summary>
    /// Gives each damaged file its new name: a hard link, so the damaged file stays where it is until the
    /// rename that replaces it, or a rename where there are none. The new copy is already on disk.
    /// </summary>
    private bool KeepDamagedAside(out string? why)
    {
        why = null;
        (NativePath From, NativePath To)[] jobs;
        lock (_gate) jobs = _keepAside.ToArray();
        // The disk work happens outside the lock, which the main thread takes to hand over its snapshots.
        foreach (var (from, to) in jobs)
        {
            int error = _hardLinks ? NativeFiles.Link(from, to) : -1;
            // A rename stands in only where links are refused; it must never land on a copy already kept.
            if (error != 0 && error != UnixCalls.AlreadyExists) error = NativeFiles.Replace(from, to);
            if (error != 0)
            {
                why = $"the damaged {from} could not be kept aside ({NativeFiles.Describe(error)})";
                _keepAsideError = why;
                return false;
            }
            // The damaged backup's name is free now: the new main file becomes the backup.
            if (from == _backup) _backupExists = false;
            if (ReportKeptAside)
            {
                lock (_gate) Report($"Settings: the damaged {from} is kept as {to}.");
            }
        }
        lock (_gate) _keepAside.Clear();
        NativeFiles.FlushFolder(_folder);
        return true;
    }

    /// <summary>The main file becomes the backup, under a temporary name first, then renamed over the old backup.</summary>
    private void KeepAsBackup(bool copy)
    {
        int error = -1;
        if (_hardLinks && !copy)
        {
            NativeFiles.Remove(_backupTemp);
            error = NativeFiles.Link(_main, _backupTemp);
            // A file system without hard links gets a copy from now on.
            if (error != 0) _hardLinks = false;
        }
        if (error != 0) error = NativeFiles.Copy(_main, _backupTemp, _copyBuffer ??= new byte[CopyBufferSize]);
        if (error == 0) error = NativeFiles.Replace(_backupTemp, _backup);
        // A rename between two names of one file does nothing, so the temporary name may still be there.
        NativeFiles.Remove(_backupTemp);
        if (error != 0)
        {
            if (_backupFailed) return;
            _backupFailed = true;
            lock (_gate) Report($"Settings: could not keep the backup {_backupPath}: {NativeFiles.Describe(error)}");
            return;
        }
        _backupExists = true;
        _backupFailed = false;
    }
}
