namespace Contrail.Game.History;

/// <summary>
/// The runs of the history file in memory, oldest first, for the screens to show. The recorder's thread adds
/// each run once it is on disk; readers on the main thread see a whole list, old or new, never half of one.
/// </summary>
public sealed class RunHistory
{
    private volatile RunEntry[] _entries;
    private volatile int _version;

    public RunHistory(IEnumerable<RunEntry> entries)
    {
        _entries = entries.ToArray();
    }

    public static RunHistory Empty() => new(Array.Empty<RunEntry>());

    /// <summary>Reads the data folder's history; damaged lines are skipped and logged.</summary>
    public static RunHistory Load(string dataFolder, Action<string>? log) => new(RunHistoryFile.Read(dataFolder, log));

    public IReadOnlyList<RunEntry> Entries => _entries;

    /// <summary>Goes up by one with every run added, for a screen to see that it has something new to show.</summary>
    public int Version => _version;

    public RunEntry? Latest => _entries is { Length: > 0 } e ? e[^1] : null;

    internal void Add(RunEntry entry)
    {
        var old = _entries;
        var next = new RunEntry[old.Length + 1];
        old.CopyTo(next, 0);
        next[^1] = entry;
        _entries = next;
        _version++;
    }
}
