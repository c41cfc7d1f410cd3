namespace Contrail.Engine.Storage;

/// <summary>
/// Settings kept in one file of the data folder. Each save writes the whole content to a temporary file,
/// flushes it to disk and renames it over the main file, keeping the previous good one as a backup, so a crash
/// at any moment leaves the old or the new content. Changes without an explicit save are written by
/// <see cref="Tick"/> about half a second later, and by <see cref="Dispose"/>. An unreadable main file is moved
/// aside and the backup read instead. Only one store at a time may write a folder: it holds a lock file for its
/// whole life; any other store on that folder is read-only (it reads the file and keeps its changes in memory).
/// Not thread-safe; the game uses it from the main thread.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public const string DefaultFileName = "settings.txt";

    /// <summary>Real seconds between the first unsaved change and the save that <see cref="Tick"/> makes.</summary>
    public const double SaveDelaySeconds = 0.5;

    private const long LargestReadableFile = 64L * 1024 * 1024;

    private readonly MemorySettingsStore _values = new();
    private readonly Action<string>? _log;
    private readonly string _tempPath;
    private FileStream? _lock;
    private int _savedChangeCount;
    private bool _mainNeedsRewrite;
    private bool _mainIsGood;
    private bool _lastSaveFailed;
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
        _tempPath = FilePath + ".tmp";

        _lock = TryTakeLock();
        Load();
        _savedChangeCount = _values.ChangeCount;
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    public string LockPath { get; }

    /// <summary>
    /// True when another store (another copy of the game) held the folder's lock at start, or the folder could
    /// not be written, or after <see cref="Dispose"/>: changes stay in memory and the file is never written.
    /// </summary>
    public bool IsReadOnly => _lock == null;

    private bool HasUnsavedChanges => _mainNeedsRewrite || _values.ChangeCount != _savedChangeCount;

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

    /// <summary>Writes pending changes now. A failure to write is logged, never thrown; the changes stay pending.</summary>
    public void Save()
    {
        if (IsReadOnly || !HasUnsavedChanges) return;
        int changeCount = _values.ChangeCount;
        try
        {
            WriteAtomically(SettingsFileFormat.Encode(_values.Entries));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_lastSaveFailed) _log?.Invoke($"Settings: could not write {FilePath}: {e.Message}");
            _lastSaveFailed = true;
            return;
        }
        if (_lastSaveFailed) _log?.Invoke($"Settings: {FilePath} written again.");
        _lastSaveFailed = false;
        _savedChangeCount = changeCount;
        _mainNeedsRewrite = false;
        _pendingSince = double.NaN;
    }

    public void Tick(double realTime)
    {
        if (IsReadOnly || !HasUnsavedChanges) return;
        // The clock starts at the first frame that sees the change, at most a frame after it was made.
        if (double.IsNaN(_pendingSince) || realTime < _pendingSince)
        {
            _pendingSince = realTime;
            return;
        }
        if (realTime - _pendingSince < SaveDelaySeconds) return;
        Save();
        // After a failed write, wait another delay rather than retrying every frame.
        if (HasUnsavedChanges) _pendingSince = realTime;
    }

    /// <summary>Saves pending changes and releases the folder; the store stays readable, read-only.</summary>
    public void Dispose()
    {
        if (_lock == null) return;
        Save();
        _lock.Dispose();
        _lock = null;
    }

    private FileStream? TryTakeLock()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Invoke($"Settings: {LockPath} is held or cannot be opened ({e.Message}); settings are read-only for this run.");
            return null;
        }
    }

    private void Load()
    {
        if (TryRead(FilePath))
        {
            _mainIsGood = true;
            return;
        }
        bool mainExists = File.Exists(FilePath);
        // A read-only store does not own the folder, so it leaves the files where they are.
        if (mainExists && !IsReadOnly) MoveAside(FilePath);
        if (TryRead(BackupPath))
        {
            _log?.Invoke(mainExists
                ? $"Settings: {FilePath} could not be read; using the backup {BackupPath}."
                : $"Settings: {FilePath} is missing; using the backup {BackupPath}.");
            _mainNeedsRewrite = true;
            return;
        }
        if (File.Exists(BackupPath) && !IsReadOnly) MoveAside(BackupPath);
        if (mainExists) _log?.Invoke($"Settings: neither {FilePath} nor its backup could be read; starting from defaults.");
    }

    private bool TryRead(string path)
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > LargestReadableFile) return false;
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (!SettingsFileFormat.TryDecode(bytes, out Dictionary<string, SettingValue> entries)) return false;
        _values.ReplaceAll(entries);
        return true;
    }

    private void MoveAside(string path)
    {
        for (int n = 1; n <= 1000; n++)
        {
            string target = $"{path}.corrupt-{n}";
            if (File.Exists(target)) continue;
            try
            {
                File.Move(path, target);
                _log?.Invoke($"Settings: unreadable {path} kept as {target}.");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(target)) continue;
                _log?.Invoke($"Settings: could not move unreadable {path} aside: {e.Message}");
                return;
            }
        }
    }

    private void WriteAtomically(byte[] content)
    {
        using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        // Only a main file known to be good becomes the backup; an unreadable one must not push out a good backup.
        if (_mainIsGood && File.Exists(FilePath))
            File.Replace(_tempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
        else
            File.Move(_tempPath, FilePath, overwrite: true);
        _mainIsGood = true;
        DirectorySync.Flush(Folder);
    }
}
