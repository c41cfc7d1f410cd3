namespace Contrail.Game.History;

/// <summary>
/// The player asked to watch a run: the screens leave the request here and the host, which owns the window,
/// takes it after the frame. Asking changes nothing in the game itself, so a replay of a session in which
/// the player asked plays the same.
/// </summary>
public sealed class WatchRequests
{
    private bool _pending;
    private RunEntry? _entry;
    private string? _downloaded;

    internal static WatchRequests? Current { get; set; }

    /// <summary>The run that just ended, once the recorder has kept it.</summary>
    public void RequestLatest()
    {
        _pending = true;
        _entry = null;
    }

    public void Request(RunEntry entry)
    {
        _pending = true;
        _entry = entry;
    }

    /// <summary>A run fetched from a score service into a temporary file, which the host deletes after playing it.</summary>
    public void RequestDownloaded(string path)
    {
        // A fetched run asked for before the host took the last one replaces it; its file is not needed any more.
        if (_downloaded is { } earlier && earlier != path) Leaderboard.LeaderboardLink.TryDelete(earlier);
        _downloaded = path;
    }

    /// <summary>The fetched run asked for since the last call.</summary>
    public bool TryTakeDownloaded(out string path)
    {
        path = _downloaded ?? "";
        _downloaded = null;
        return path.Length > 0;
    }

    /// <summary>The request since the last call; a null entry asks for the latest run.</summary>
    public bool TryTake(out RunEntry? entry)
    {
        entry = _entry;
        if (!_pending) return false;
        _pending = false;
        _entry = null;
        return true;
    }
}
