namespace Contrail.Engine.Storage;

/// <summary>
/// The one thread that writes the settings file. The main thread hands it snapshots; a snapshot that
/// arrives while a write is in flight replaces any that is still waiting, so writes coalesce. Each write
/// goes to a temporary file, is flushed to disk and renamed over the main file, and the folder is flushed;
/// before that the old main file becomes the backup through a hard link renamed over it, so a crash at any
/// moment leaves the old or the new main file and a whole backup. Reuses its buffers: a steady stream of
/// saves allocates nothing.
/// </summary>
internal sealed class SettingsWriter : IDisposable
{
    private readonly object _gate = new();
    private readonly string _mainPath;
    private readonly string _backupPath;
    private readonly string _tempPath;
    private readonly string _backupTempPath;
    private readonly byte[] _main;
    private readonly byte[] _backup;
    private readonly byte[] _temp;
    private readonly byte[] _backupTemp;
    private readonly byte[] _folder;
    private readonly Queue<string> _messages = new();

    private SettingsEntry[] _waiting = new SettingsEntry[16];
    private SettingsEntry[] _writing = new SettingsEntry[16];
    private byte[] _bytes = new byte[4096];
    private int _waitingCount;
    private bool _hasWaiting;
    private int _waitingGeneration;
    private int _completedGeneration;
    private bool _stopping;
    private Thread? _thread;

    private bool _mainIsGood;
    private bool _backupExists;
    private bool _lastFailed;
    private bool _backupFailed;
    private volatile int _messageCount;
    private volatile int _failures;
    private volatile bool _failing;

    /// <param name="mainIsGood">The main file on disk was read whole, so it may become the backup.</param>
    public SettingsWriter(string mainPath, string backupPath, bool mainIsGood)
    {
        _mainPath = mainPath;
        _backupPath = backupPath;
        _tempPath = mainPath + ".tmp";
        _backupTempPath = backupPath + ".tmp";
        _main = NativeFiles.PathBytes(_mainPath);
        _backup = NativeFiles.PathBytes(_backupPath);
        _temp = NativeFiles.PathBytes(_tempPath);
        _backupTemp = NativeFiles.PathBytes(_backupTempPath);
        _folder = NativeFiles.PathBytes(Path.GetDirectoryName(mainPath)!);
        _mainIsGood = mainIsGood;
        _backupExists = File.Exists(backupPath);
    }

    /// <summary>Writes that failed since the start.</summary>
    public int Failures => _failures;

    /// <summary>The last write failed and nothing has been written since.</summary>
    public bool IsFailing => _failing;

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

    /// <summary>Ends the thread once what is waiting is written, or when the patience runs out.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_gate)
        {
            _stopping = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }
        thread?.Join(TimeSpan.FromSeconds(10));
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

            string? error = Write(count);
            lock (_gate)
            {
                if (error is not null)
                {
                    _failures++;
                    if (!_lastFailed) Report($"Settings: could not write {_mainPath}: {error}");
                }
                else if (_lastFailed)
                {
                    Report($"Settings: {_mainPath} written again.");
                }
                _lastFailed = error is not null;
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

    /// <summary>One whole save; null when it reached the disk, else why not.</summary>
    private string? Write(int count)
    {
        int length;
        try
        {
            length = SettingsFileFormat.Encode(_writing, count, ref _bytes);
        }
        catch (Exception e) when (e is IOException or OutOfMemoryException)
        {
            return e.Message;
        }
        finally
        {
            Array.Clear(_writing, 0, count);
        }
        return NativeFiles.Available ? WriteNatively(length) : WriteManaged(length);
    }

    private string? WriteNatively(int length)
    {
        int error = NativeFiles.WriteDurably(_temp, _bytes, length);
        if (error != 0)
        {
            NativeFiles.Unlink(_temp);
            return NativeFiles.Describe(error);
        }
        if (_mainIsGood) KeepAsBackupNatively();
        error = NativeFiles.Rename(_temp, _main);
        if (error != 0)
        {
            NativeFiles.Unlink(_temp);
            return NativeFiles.Describe(error);
        }
        _mainIsGood = true;
        if (!_backupExists) KeepAsBackupNatively();
        NativeFiles.FlushFolder(_folder);
        return null;
    }

    /// <summary>The main file becomes the backup: linked under a temporary name, then renamed over the old backup.</summary>
    private void KeepAsBackupNatively()
    {
        NativeFiles.Unlink(_backupTemp);
        int error = NativeFiles.Link(_main, _backupTemp);
        if (error == 0) error = NativeFiles.Rename(_backupTemp, _backup);
        if (error != 0)
        {
            NativeFiles.Unlink(_backupTemp);
            // File systems without hard links get a copy, which the rename then puts in place as atomically.
            string? copyError = CopyToBackup();
            if (copyError is not null) BackupFailed(copyError);
            return;
        }
        _backupExists = true;
        _backupFailed = false;
    }

    private string? WriteManaged(int length)
    {
        try
        {
            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(_bytes, 0, length);
                stream.Flush(flushToDisk: true);
            }
            if (_mainIsGood)
            {
                string? copyError = CopyToBackup();
                if (copyError is not null) BackupFailed(copyError);
            }
            File.Move(_tempPath, _mainPath, overwrite: true);
            _mainIsGood = true;
            if (!_backupExists)
            {
                string? copyError = CopyToBackup();
                if (copyError is not null) BackupFailed(copyError);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(_tempPath);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            return e.Message;
        }
    }

    private string? CopyToBackup()
    {
        try
        {
            File.Copy(_mainPath, _backupTempPath, overwrite: true);
            File.Move(_backupTempPath, _backupPath, overwrite: true);
            _backupExists = true;
            _backupFailed = false;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private void BackupFailed(string error)
    {
        if (_backupFailed) return;
        _backupFailed = true;
        lock (_gate) Report($"Settings: could not keep the backup {_backupPath}: {error}");
    }
}
