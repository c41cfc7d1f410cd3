namespace Contrail.Engine.Storage;

/// <summary>
/// Settings kept in one file of the data folder, written by a <see cref="SettingsWriter"/> thread so that no
/// frame waits for the disk. Changes are handed to it by <see cref="Tick"/> about half a second after the
/// first unsaved one, or at the end of the frame in which <see cref="Save"/> was called, so everything that
/// frame changed goes into one save; <see cref="Flush"/> and <see cref="Close"/> wait for the disk, each with
/// a deadline. Reading keeps every good entry of a damaged file and fills what it lost from the backup (or,
/// when both are gone, from the newest copy kept aside); the recovered values are on disk before the damaged
/// file gets its new name. Only one store at a time may write a folder: it holds a lock file for its whole
/// life. Whenever the file cannot be written without risk to what is on disk (another copy holds the folder,
/// the folder cannot be written, the main file or a needed backup cannot be read for a reason other than its
/// content, a damaged file cannot be kept aside) the store is read-only: it keeps changes in memory, writes
/// nothing and says why in <see cref="Notice"/>. Used from the main thread only.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public const string DefaultFileName = "settings.txt";

    /// <summary>Real seconds between the first unsaved change and the save that <see cref="Tick"/> makes.</summary>
    public const double SaveDelaySeconds = 0.5;

    /// <summary>Real seconds a save may take before the player is told that the disk is not answering.</summary>
    public const double SlowSaveSeconds = 2.0;

    /// <summary>How long the last save at quit, or a repair at start, may wait for a slow disk.</summary>
    public static readonly TimeSpan SavePatience = TimeSpan.FromSeconds(10);

    private const int LockAttempts = 10;
    private const int LockRetryMilliseconds = 10;

    private const string NotSavedPrefix = "Progress will not be saved: ";
    private const string NotAnswering = "Progress could not be saved: the disk is not answering";

    private readonly MemorySettingsStore _values = new();
    private readonly Action<string>? _log;
    private readonly List<(string Path, string Target)> _damaged = new();
    private IDisposable? _lock;
    private SettingsWriter? _writer;
    private int _submittedChangeCount;
    private int _submittedGeneration;
    private bool _mainNeedsRewrite;
    private bool _mainIsGood;
    private bool _disposed;
    private bool _failureNoticed;
    private bool _slowNoticed;
    private bool _saveRequested;
    private int _unfinishedWrites;
    private bool _closedOnDisk;
    private double _pendingSince = double.NaN;
    private double _submittedAt = double.NaN;
    private double _now;
    private string? _recoveredFrom;

    /// <param name="folder">The data folder; created when missing.</param>
    /// <param name="fileName">A plain file name inside the folder.</param>
    /// <param name="log">Receives one line for each recovery or failure worth knowing about.</param>
    public FileSettingsStore(string folder, string fileName = DefaultFileName, Action<string>? log = null)
        : this(folder, fileName, log, hardLinks: true)
    {
    }

    /// <param name="hardLinks">False keeps the backup as a copy, as on file systems without hard links.</param>
    internal FileSettingsStore(string folder, string fileName, Action<string>? log, bool hardLinks)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Path.GetFileName(fileName) != fileName) throw new ArgumentException("Expected a file name without a folder.", nameof(fileName));
        _log = log;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        BackupPath = FilePath + ".bak";
        LockPath = Path.Combine(Folder, Path.GetFileNameWithoutExtension(fileName) + ".lock");

        _lock = TryTakeLock();
        string? recovery = Load();
        _submittedChangeCount = _values.ChangeCount;
        if (_lock is null) return;
        _writer = new SettingsWriter(FilePath, BackupPath, _mainIsGood, hardLinks);
        foreach (var (path, target) in _damaged) _writer.KeepAside(path, target);
        if (recovery is not null) Repair(recovery);
    }

    /// <summary>The writer, for tests that need a disk which does not answer; null for a read-only store.</summary>
    internal SettingsWriter? Writer => _writer;

    /// <summary>The clock time of the frame that last handed the values to the writer; NaN before the first.</summary>
    internal double SubmittedAt => _submittedAt;

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    public string LockPath { get; }

    /// <summary>True when changes stay in memory and the file is never written (see <see cref="Notice"/>), and after <see cref="Dispose"/>.</summary>
    public bool IsReadOnly => _lock == null;

    /// <summary>One sentence for the player when progress is not being saved or saved data was repaired, else null.</summary>
    public string? Notice { get; private set; }

    /// <summary>Grows each time <see cref="Notice"/> gets a new sentence, so a host can show it again.</summary>
    public int NoticeVersion { get; private set; }

    /// <summary>Writes that failed during this run, and one that had not finished when the store closed.</summary>
    public int SaveErrors => (_writer?.Failures ?? 0) + _unfinishedWrites;

    /// <summary>Values changed in memory that are not on disk: pending, being written, failed, or held by a read-only store.</summary>
    public bool HasUnsavedChanges => HasPendingChanges || IsWriting || (_writer?.IsFailing ?? false);

    private bool HasPendingChanges => _mainNeedsRewrite || _values.ChangeCount != _submittedChangeCount;

    private bool IsWriting => _writer is not null && _writer.CompletedGeneration < _submittedGeneration;

    public bool HasKey(string key) => _values.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
    public bool TryGetInt(string key, out int value) => _values.TryGetInt(key, out value);
    public bool TryGetFloat(string key, out float value) => _values.TryGetFloat(key, out value);
    public bool TryGetString(string key, out string value) => _values.TryGetString(key, out value);
    public void SetInt(string key, int value) => _values.SetInt(key, value);
    public void SetFloat(string key, float value) => _values.SetFloat(key, value);
    public void SetString(string key, string value) => _values.SetString(key, value);
    public void DeleteKey(string key) => _values.DeleteKey(key);
    public void DeleteAll() => _values.DeleteAll();
    public byte[] Content() => _values.Content();

    /// <summary>
    /// Asks for a save at the end of this frame (the next <see cref="Tick"/>) without waiting for it, so that
    /// a purchase and what it costs, changed in the same frame, reach the disk in the same save.
    /// </summary>
    public void Save()
    {
        if (_writer is not null && !IsReadOnly) _saveRequested = true;
    }

    /// <summary>
    /// Hands pending changes to the writer and waits until they are on disk; false when the write failed
    /// (logged, never thrown; the changes stay pending) or <paramref name="patience"/> ran out first.
    /// Never for the frame's path: for tests, the crash handler and quitting.
    /// </summary>
    public bool Flush(TimeSpan patience)
    {
        if (_writer is null || IsReadOnly) return !HasUnsavedChanges;
        if (HasPendingChanges || (_writer.IsFailing && !IsWriting)) Submit();
        bool done = _writer.WaitFor(_submittedGeneration, patience);
        AfterWrites();
        return done && !_writer.IsFailing;
    }

    public void Tick(double realTime)
    {
        _now = realTime;
        if (_writer is null || IsReadOnly) return;
        AfterWrites();
        if (IsReadOnly) return;
        bool retry = _writer.IsFailing && !IsWriting;
        if (!HasPendingChanges && !retry)
        {
            _saveRequested = false;
            return;
        }
        if (_saveRequested)
        {
            Submit();
            return;
        }
        // The clock starts at the first frame that sees the change, at most a frame after it was made.
        if (double.IsNaN(_pendingSince) || realTime < _pendingSince)
        {
            _pendingSince = realTime;
            return;
        }
        if (realTime - _pendingSince < SaveDelaySeconds) return;
        Submit();
    }

    /// <summary>
    /// Saves what is pending and waits for it for at most <paramref name="patience"/>, then releases the
    /// folder; the store stays readable, read-only. True when every change reached the disk; otherwise one
    /// line says so, and a write still in flight counts as a failed one.
    /// </summary>
    public bool Close(TimeSpan patience)
    {
        if (_disposed) return _closedOnDisk;
        _disposed = true;
        bool onDisk;
        if (_writer is null || IsReadOnly)
        {
            onDisk = !HasUnsavedChanges;
            // A store that went read-only while it ran still has its idle writer thread to end.
            _writer?.Stop(TimeSpan.Zero);
        }
        else
        {
            onDisk = Flush(patience);
            if (!onDisk && IsWriting)
            {
                _unfinishedWrites++;
                _log?.Invoke($"Settings: the disk had not finished writing {FilePath} after {patience.TotalSeconds:0.#} s; the last changes are not saved.");
            }
            // A thread still stuck in the disk is left behind; it is a background thread and ends with the process.
            _writer.Stop(onDisk ? patience : TimeSpan.Zero);
            _writer.DrainMessages(_log);
        }
        _lock?.Dispose();
        _lock = null;
        _closedOnDisk = onDisk;
        return onDisk;
    }

    /// <summary>Closes with <see cref="SavePatience"/>.</summary>
    public void Dispose() => Close(SavePatience);

    private void Submit()
    {
        _submittedGeneration = _writer!.Submit(_values.Entries);
        _submittedChangeCount = _values.ChangeCount;
        _mainNeedsRewrite = false;
        _saveRequested = false;
        _submittedAt = _now;
        // A failed write is tried again after another delay rather than every frame.
        _pendingSince = double.NaN;
    }

    /// <summary>The recovered values go to disk at once, and only then does the damaged file get its new name.</summary>
    private void Repair(string recovery)
    {
        Submit();
        bool done = _writer!.WaitFor(_submittedGeneration, SavePatience);
        AfterWrites();
        bool written = done && !_writer.IsFailing && !IsReadOnly;
        string kept = _damaged.Count == 0 ? ""
            : IsReadOnly ? "; the damaged file is left in place"
            : written ? $"; the damaged file is kept as {_damaged[0].Target}"
            : $"; the damaged file stays in place until the repaired copy is on disk, then it is kept as {_damaged[0].Target}";
        _log?.Invoke($"Settings: {recovery}{kept}.");
        // Until the repaired copy is on disk the notice that saving fails says more than the repair's.
        if (!written)
        {
            _writer.ReportKeptAside = true;
            return;
        }
        if (_damaged.Count > 0) SetNotice($"Saved data was damaged and has been repaired: the damaged copy is kept as {Path.GetFileName(_damaged[0].Target)}");
        else if (_recoveredFrom is not null) SetNotice($"Saved data was missing and has been recovered: from {Path.GetFileName(_recoveredFrom)}");
    }

    /// <summary>Passes on what the writer found: log lines, a damaged file it could not move, and notices for a failing or silent disk.</summary>
    private void AfterWrites()
    {
        _writer!.DrainMessages(_log);
        if (_writer.KeepAsideError is { } why && !IsReadOnly)
        {
            GoReadOnly($"the damaged {Path.GetFileName(FilePath)} cannot be moved", why);
            return;
        }
        bool slow = IsWriting && !double.IsNaN(_submittedAt) && _now - _submittedAt >= SlowSaveSeconds;
        if (slow != _slowNoticed)
        {
            _slowNoticed = slow;
            if (slow)
            {
                _log?.Invoke($"Settings: the disk has not finished writing {FilePath} after {SlowSaveSeconds:0} s.");
                SetNotice(NotAnswering);
            }
            else if (Notice == NotAnswering)
            {
                SetNotice(null);
            }
        }
        bool failing = _writer.IsFailing;
        if (failing == _failureNoticed) return;
        _failureNoticed = failing;
        if (failing) SetNotice("Progress could not be saved: the disk refused it; trying again");
        else if (Notice is not null) SetNotice(null);
    }

    private void SetNotice(string? sentence)
    {
        Notice = sentence;
        NoticeVersion++;
    }

    /// <param name="shortWhy">The reason in a few words for the screen.</param>
    /// <param name="why">The reason with paths and the system's words for the terminal.</param>
    private void GoReadOnly(string shortWhy, string why)
    {
        _lock?.Dispose();
        _lock = null;
        SetNotice(NotSavedPrefix + shortWhy);
        _log?.Invoke($"Settings: {why}; settings are read-only for this run.");
    }

    private IDisposable? TryTakeLock()
    {
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GoReadOnly("the data folder cannot be created", $"the data folder {Folder} cannot be created ({e.Message})");
            return null;
        }
        if (!NativeFiles.Available)
        {
            GoReadOnly("this system is not supported for saving", "saving is not supported on this system");
            return null;
        }
        if (NativeFiles.WhyNotWritable(Folder) is { } reason)
        {
            GoReadOnly("the data folder cannot be written", $"the data folder {Folder} cannot be written ({reason})");
            return null;
        }
        if (NativeFiles.KindOf(LockPath) is FileKind.Directory or FileKind.Special)
        {
            GoReadOnly($"{Path.GetFileName(LockPath)} is not a file", $"{LockPath} is not a regular file");
            return null;
        }
        // A program starting a child process holds every open file for a moment between its fork and the
        // child's exec, the lock included; a lock still held after a tenth of a second is another copy's.
        IDisposable? taken = null;
        bool heldElsewhere = false;
        string why = "";
        for (int attempt = 0; attempt < LockAttempts && taken is null; attempt++)
        {
            if (attempt > 0) Thread.Sleep(LockRetryMilliseconds);
            taken = NativeFiles.TakeLock(LockPath, out heldElsewhere, out why);
            if (!heldElsewhere) break;
        }
        if (taken is not null) return taken;
        if (heldElsewhere) GoReadOnly("another copy of the game is running", "another copy of the game is using the same data folder");
        else GoReadOnly($"{Path.GetFileName(LockPath)} cannot be opened", $"{LockPath} cannot be opened ({why})");
        return null;
    }

    /// <summary>Reads what is on disk; returns the sentence for the log when the values had to be recovered, else null.</summary>
    private string? Load()
    {
        var outcome = SettingsFileReader.TryRead(FilePath, out SettingsFileContent? main, out string reason);
        if (outcome == SettingsFileReader.Outcome.Unreadable)
        {
            // What is there may be the player's whole progress: it is neither moved nor written over.
            if (!IsReadOnly) GoReadOnly($"{Path.GetFileName(FilePath)} cannot be read", $"{FilePath} cannot be read ({reason})");
            else _log?.Invoke($"Settings: {FilePath} cannot be read ({reason}).");
            if (ReadBackup(out SettingsFileContent? backup) == BackupState.Read) _values.ReplaceAll(backup!.Entries);
            return null;
        }
        if (outcome == SettingsFileReader.Outcome.Read && main!.IsWhole)
        {
            _values.ReplaceAll(main.Entries);
            _mainIsGood = true;
            return null;
        }

        var backupState = ReadBackup(out SettingsFileContent? fromBackup);
        if (outcome == SettingsFileReader.Outcome.Missing)
        {
            if (backupState == BackupState.Read)
            {
                _values.ReplaceAll(fromBackup!.Entries);
                _mainNeedsRewrite = true;
                return $"{FilePath} is missing; using the backup {BackupPath}";
            }
            if (backupState == BackupState.Missing) return RecoverFromKeptCopy();
            return null;
        }

        // A damaged main file: its good entries win, the backup fills in the keys it lost.
        var merged = new Dictionary<string, SettingValue>(main!.Entries, StringComparer.Ordinal);
        int fromBackupCount = 0;
        if (backupState == BackupState.Read)
        {
            foreach (var pair in fromBackup!.Entries)
            {
                if (merged.TryAdd(pair.Key, pair.Value)) fromBackupCount++;
            }
        }
        _values.ReplaceAll(merged);
        string line = $"{FilePath} is damaged ({main.Damage}); {main.Entries.Count} entries read from it, {fromBackupCount} from the backup";
        if (IsReadOnly)
        {
            _log?.Invoke($"Settings: {line}; the file is left in place.");
            return null;
        }
        PlanKeepAside(FilePath);
        if (IsReadOnly)
        {
            _log?.Invoke($"Settings: {line}; the file is left in place.");
            return null;
        }
        _mainNeedsRewrite = true;
        return line;
    }

    private enum BackupState
    {
        Missing,
        Read,
        Unreadable,
    }

    /// <summary>Reads the backup, planning to keep a damaged one aside. One that cannot be read makes the store read-only, so it is never replaced.</summary>
    private BackupState ReadBackup(out SettingsFileContent? content)
    {
        var outcome = SettingsFileReader.TryRead(BackupPath, out content, out string reason);
        if (outcome == SettingsFileReader.Outcome.Missing) return BackupState.Missing;
        if (outcome == SettingsFileReader.Outcome.Unreadable)
        {
            if (IsReadOnly) _log?.Invoke($"Settings: the backup {BackupPath} cannot be read ({reason}).");
            else GoReadOnly($"the backup {Path.GetFileName(BackupPath)} cannot be read", $"the backup {BackupPath} cannot be read ({reason})");
            return BackupState.Unreadable;
        }
        if (!content!.IsWhole)
        {
            _log?.Invoke($"Settings: the backup {BackupPath} is damaged ({content.Damage}); {content.Entries.Count} entries read from it" +
                (IsReadOnly ? "; it is left in place." : "."));
            if (!IsReadOnly) PlanKeepAside(BackupPath);
        }
        return BackupState.Read;
    }

    /// <summary>With neither the file nor its backup there, the newest damaged copy kept aside still holds the most progress.</summary>
    private string? RecoverFromKeptCopy()
    {
        string? newest = DamagedFiles.Newest(FilePath) ?? DamagedFiles.Newest(BackupPath);
        if (newest is null) return null;
        if (SettingsFileReader.TryRead(newest, out SettingsFileContent? kept, out _) != SettingsFileReader.Outcome.Read) return null;
        _values.ReplaceAll(kept!.Entries);
        if (IsReadOnly)
        {
            _log?.Invoke($"Settings: {FilePath} and its backup are missing; {kept.Entries.Count} entries read from {newest}.");
            return null;
        }
        _mainNeedsRewrite = true;
        _recoveredFrom = newest;
        return $"{FilePath} and its backup are missing; {kept.Entries.Count} entries recovered from {newest}";
    }

    private void PlanKeepAside(string path)
    {
        string? target = DamagedFiles.NextName(path, out string error);
        if (target is null)
        {
            GoReadOnly($"the damaged {Path.GetFileName(path)} cannot be moved", $"the damaged {path} could not be kept aside ({error})");
            return;
        }
        _damaged.Add((path, target));
    }
}
