namespace Contrail.Engine.Storage;

/// <summary>
/// Settings kept in one file of the data folder, written by a <see cref="SettingsWriter"/> thread so that no
/// frame waits for the disk. Changes are handed to it by <see cref="Tick"/> about half a second after the
/// first unsaved one; <see cref="Save"/> returns once the values are on disk, and <see cref="Dispose"/> waits
/// for the last write. Reading keeps every good entry of a damaged file, keeps the file aside and fills what it
/// lost from the backup. Only one store at a time may write a folder: it holds a lock file for its whole life.
/// Whenever the file cannot be written without risk to what is on disk (another copy holds the folder, the
/// folder cannot be written, the main file cannot be read for a reason other than its content, a damaged file
/// cannot be kept aside) the store is read-only: it keeps changes in memory, writes nothing and says why in
/// <see cref="Notice"/>. Used from the main thread only.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public const string DefaultFileName = "settings.txt";

    /// <summary>Real seconds between the first unsaved change and the save that <see cref="Tick"/> makes.</summary>
    public const double SaveDelaySeconds = 0.5;

    /// <summary>How long an explicit save or the last save at quit may wait for a slow disk.</summary>
    public static readonly TimeSpan SavePatience = TimeSpan.FromSeconds(10);

    private const string NotSavedPrefix = "Progress will not be saved: ";

    private readonly MemorySettingsStore _values = new();
    private readonly Action<string>? _log;
    private FileStream? _lock;
    private SettingsWriter? _writer;
    private int _submittedChangeCount;
    private int _submittedGeneration;
    private bool _mainNeedsRewrite;
    private bool _mainIsGood;
    private bool _disposed;
    private bool _failureNoticed;
    private double _pendingSince = double.NaN;

    /// <param name="folder">The data folder; created when missing.</param>
    /// <param name="fileName">A plain file name inside the folder.</param>
    /// <param name="log">Receives one line for each recovery or failure worth knowing about.</param>
    public FileSettingsStore(string folder, string fileName = DefaultFileName, Action<string>? log = null)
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
        Load();
        _submittedChangeCount = _values.ChangeCount;
        if (_lock is not null) _writer = new SettingsWriter(FilePath, BackupPath, _mainIsGood);
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    public string LockPath { get; }

    /// <summary>True when changes stay in memory and the file is never written (see <see cref="Notice"/>), and after <see cref="Dispose"/>.</summary>
    public bool IsReadOnly => _lock == null;

    /// <summary>One sentence for the player when progress is not being saved, else null.</summary>
    public string? Notice { get; private set; }

    /// <summary>Grows each time <see cref="Notice"/> gets a new sentence, so a host can show it again.</summary>
    public int NoticeVersion { get; private set; }

    /// <summary>Writes that failed during this run.</summary>
    public int SaveErrors => _writer?.Failures ?? 0;

    /// <summary>Values changed in memory that are not on disk: pending, failed, or held by a read-only store.</summary>
    public bool HasUnsavedChanges =>
        _mainNeedsRewrite || _values.ChangeCount != _submittedChangeCount || (_writer?.IsFailing ?? false);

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

    /// <summary>
    /// Returns once pending changes are on disk, or the write failed (logged, never thrown; the changes stay
    /// pending), or <see cref="SavePatience"/> ran out. Meant for moments the player chose, not for every frame.
    /// </summary>
    public void Save()
    {
        if (_writer is null || IsReadOnly) return;
        if (HasUnsavedChanges) Submit();
        if (!_writer.WaitFor(_submittedGeneration, SavePatience))
        {
            _log?.Invoke($"Settings: the disk has not finished writing {FilePath} after {SavePatience.TotalSeconds:0} s.");
        }
        AfterWrites();
    }

    public void Tick(double realTime)
    {
        if (_writer is null || IsReadOnly) return;
        AfterWrites();
        if (!HasUnsavedChanges) return;
        // The clock starts at the first frame that sees the change, at most a frame after it was made.
        if (double.IsNaN(_pendingSince) || realTime < _pendingSince)
        {
            _pendingSince = realTime;
            return;
        }
        if (realTime - _pendingSince < SaveDelaySeconds) return;
        Submit();
    }

    /// <summary>Saves pending changes, waits for the writer and releases the folder; the store stays readable, read-only.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Save();
        _writer?.Dispose();
        _writer?.DrainMessages(_log);
        _lock?.Dispose();
        _lock = null;
    }

    private void Submit()
    {
        _submittedGeneration = _writer!.Submit(_values.Entries);
        _submittedChangeCount = _values.ChangeCount;
        _mainNeedsRewrite = false;
        // A failed write is tried again after another delay rather than every frame.
        _pendingSince = double.NaN;
    }

    /// <summary>Passes on what the writer found: log lines, and a notice for the first failure after a success.</summary>
    private void AfterWrites()
    {
        _writer!.DrainMessages(_log);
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

    private FileStream? TryTakeLock()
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
        try
        {
            return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException) when (File.Exists(LockPath))
        {
            GoReadOnly("another copy of the game is running", "another copy of the game is using the same data folder");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GoReadOnly($"{Path.GetFileName(LockPath)} cannot be opened", $"{LockPath} cannot be opened ({e.Message})");
            return null;
        }
    }

    private void Load()
    {
        var outcome = SettingsFileReader.TryRead(FilePath, out SettingsFileContent? main, out string reason);
        if (outcome == SettingsFileReader.Outcome.Unreadable)
        {
            // What is there may be the player's whole progress: it is neither moved nor written over.
            if (!IsReadOnly) GoReadOnly($"{Path.GetFileName(FilePath)} cannot be read", $"{FilePath} cannot be read ({reason})");
            else _log?.Invoke($"Settings: {FilePath} cannot be read ({reason}).");
            if (ReadBackup(out SettingsFileContent? backup)) _values.ReplaceAll(backup!.Entries);
            return;
        }
        if (outcome == SettingsFileReader.Outcome.Read && main!.IsWhole)
        {
            _values.ReplaceAll(main.Entries);
            _mainIsGood = true;
            return;
        }

        bool haveBackup = ReadBackup(out SettingsFileContent? fromBackup);
        if (outcome == SettingsFileReader.Outcome.Missing)
        {
            if (!haveBackup) return;
            _values.ReplaceAll(fromBackup!.Entries);
            _log?.Invoke($"Settings: {FilePath} is missing; using the backup {BackupPath}.");
            _mainNeedsRewrite = true;
            return;
        }

        // A damaged main file: its good entries win, the backup fills in the keys it lost.
        var merged = new Dictionary<string, SettingValue>(main!.Entries, StringComparer.Ordinal);
        int fromBackupCount = 0;
        if (haveBackup)
        {
            foreach (var pair in fromBackup!.Entries)
            {
                if (merged.TryAdd(pair.Key, pair.Value)) fromBackupCount++;
            }
        }
        _values.ReplaceAll(merged);
        string kept = IsReadOnly ? "left in place" : KeepAside(FilePath);
        _log?.Invoke($"Settings: {FilePath} is damaged ({main.Damage}); {main.Entries.Count} entries read from it, " +
            $"{fromBackupCount} from the backup; the file is {kept}.");
        _mainNeedsRewrite = true;
    }

    /// <summary>Reads the backup, keeping a damaged one aside; false when there is none to use.</summary>
    private bool ReadBackup(out SettingsFileContent? content)
    {
        var outcome = SettingsFileReader.TryRead(BackupPath, out content, out string reason);
        if (outcome == SettingsFileReader.Outcome.Unreadable) _log?.Invoke($"Settings: the backup {BackupPath} cannot be read ({reason}).");
        if (outcome != SettingsFileReader.Outcome.Read) return false;
        if (!content!.IsWhole)
        {
            string kept = IsReadOnly ? "left in place" : KeepAside(BackupPath);
            _log?.Invoke($"Settings: the backup {BackupPath} is damaged ({content.Damage}); {content.Entries.Count} entries read from it; it is {kept}.");
        }
        return true;
    }

    private string KeepAside(string path)
    {
        string? target = DamagedFiles.KeepAside(path, out string error);
        if (target is not null) return $"kept as {target}";
        GoReadOnly($"the damaged {Path.GetFileName(path)} cannot be moved", $"the damaged {path} could not be kept aside ({error})");
        return "left in place";
    }
}
