namespace Contrail.Engine.Storage;

/// <summary>
/// Settings kept in memory only: for tests and headless runs without a data folder, and the working copy
/// behind <see cref="FileSettingsStore"/>. Not thread-safe; the game uses it from the main thread.
/// </summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    // Room for every key the game writes, so a key first written in play (a default level) allocates nothing.
    private const int ExpectedKeys = 256;

    private readonly Dictionary<string, SettingValue> _entries = new(ExpectedKeys, StringComparer.Ordinal);

    /// <summary>Grows on every change that alters the content; a file store compares it with what it saved.</summary>
    internal int ChangeCount { get; private set; }

    internal Dictionary<string, SettingValue> Entries => _entries;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out int value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGetFloat(key, out float value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGetString(key, out string value) ? value : defaultValue;

    public bool TryGetInt(string key, out int value)
    {
        if (_entries.TryGetValue(key, out SettingValue entry) && entry.Kind == SettingKind.Int)
        {
            value = entry.Int;
            return true;
        }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        if (_entries.TryGetValue(key, out SettingValue entry) && entry.Kind == SettingKind.Float)
        {
            value = entry.Float;
            return true;
        }
        value = 0f;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (_entries.TryGetValue(key, out SettingValue entry) && entry.Kind == SettingKind.String)
        {
            value = entry.Text!;
            return true;
        }
        value = "";
        return false;
    }

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) ChangeCount++;
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0) return;
        _entries.Clear();
        ChangeCount++;
    }

    public byte[] Content()
    {
        var entries = new SettingsEntry[_entries.Count];
        int i = 0;
        foreach (var pair in _entries) entries[i++] = new SettingsEntry { Key = pair.Key, Value = pair.Value };
        byte[] buffer = Array.Empty<byte>();
        int length = SettingsFileFormat.Encode(entries, entries.Length, ref buffer);
        return buffer.AsSpan(0, length).ToArray();
    }

    public void Save()
    {
    }

    public bool Flush(TimeSpan patience) => true;

    public void Tick(double realTime)
    {
    }

    /// <summary>Takes over content read from a file.</summary>
    internal void ReplaceAll(Dictionary<string, SettingValue> entries)
    {
        _entries.Clear();
        foreach (KeyValuePair<string, SettingValue> pair in entries) _entries.Add(pair.Key, pair.Value);
        ChangeCount++;
    }

    private void Set(string key, in SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out SettingValue old) && old.SameAs(value)) return;
        _entries[key] = value;
        ChangeCount++;
    }
}
