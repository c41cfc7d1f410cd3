using System.Globalization;

namespace Contrail.Game.History;

/// <summary>
/// The runs/ folder of the data folder: the replays of the last <see cref="RecentKept"/> runs and of the best
/// run of each aircraft; every other replay there is removed after each run.
/// </summary>
public static class RunsFolder
{
    public const string Name = "runs";
    public const int RecentKept = 20;
    private const string Extension = ".replay";

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, Name);

    /// <summary>A new replay's file name: the session's start and the run's number in it.</summary>
    public static string ReplayName(DateTime sessionStartUtc, int run) =>
        sessionStartUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + run.ToString(CultureInfo.InvariantCulture) + Extension;

    /// <summary>Only plain names the game makes itself: a name from a file can never point elsewhere.</summary>
    public static bool IsReplayName(string name)
    {
        if (name.Length is < 8 or > 64 || !name.EndsWith(Extension, StringComparison.Ordinal)) return false;
        foreach (char c in name.AsSpan(0, name.Length - Extension.Length))
        {
            if (!char.IsAsciiDigit(c) && c != '-') return false;
        }
        return true;
    }

    /// <summary>The replays worth keeping: the recent runs' and each aircraft's best (the earliest of equal times).</summary>
    public static HashSet<string> Kept(IReadOnlyList<RunEntry> history)
    {
        var kept = new HashSet<string>(StringComparer.Ordinal);
        int recent = 0;
        for (int i = history.Count - 1; i >= 0 && recent < RecentKept; i--, recent++)
        {
            if (history[i].Replay is { } name) kept.Add(name);
        }
        foreach (var best in BestPerAircraft(history, withReplay: true).Values) kept.Add(best.Replay!);
        return kept;
    }

    /// <summary>Each aircraft's longest run, the earlier one on a tie; with <paramref name="withReplay"/> only runs that kept one.</summary>
    public static Dictionary<string, RunEntry> BestPerAircraft(IReadOnlyList<RunEntry> history, bool withReplay)
    {
        var best = new Dictionary<string, RunEntry>(StringComparer.Ordinal);
        foreach (var run in history)
        {
            if (withReplay && run.Replay is null) continue;
            if (!best.TryGetValue(run.Aircraft, out var held) || run.Seconds > held.Seconds) best[run.Aircraft] = run;
        }
        return best;
    }

    private static bool HistoryHoldsSomething(string dataFolder)
    {
        try
        {
            var info = new FileInfo(RunHistoryFile.PathIn(dataFolder));
            return info.Exists && (info.Attributes & FileAttributes.Directory) == 0 ? info.Length > 0 : info.Exists;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>
    /// Deletes the replays no longer kept and leftovers of unfinished writes (not the session file being written
    /// now), oldest first; returns how many went.
    /// </summary>
    public static int Prune(string dataFolder, IReadOnlyList<RunEntry> history, string? liveSession, Action<string>? log)
    {
        string folder = PathIn(dataFolder);
        if (!Directory.Exists(folder) || new DirectoryInfo(folder).LinkTarget is not null) return 0;
        if (history.Count == 0 && HistoryHoldsSomething(dataFolder))
        {
            // The history is there but gave no run (unreadable, or every line damaged): which replays are the
            // player's best cannot be told, so none is removed.
            log?.Invoke($"The run history could not be read; the replays in {folder} are kept as they are");
            return 0;
        }
        var kept = Kept(history);
        var doomed = new List<FileInfo>();
        try
        {
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles())
            {
                bool ours = IsReplayName(file.Name) || file.Name.EndsWith(Extension + ".tmp", StringComparison.Ordinal)
                    || file.Name.EndsWith(".session", StringComparison.Ordinal);
                if (ours && !kept.Contains(file.Name) && !string.Equals(file.Name, liveSession, StringComparison.Ordinal)) doomed.Add(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"Cannot list {folder}: {e.Message}");
            return 0;
        }
        doomed.Sort((a, b) => a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc));
        int removed = 0;
        foreach (var file in doomed)
        {
            try
            {
                file.Delete();
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Invoke($"Cannot remove the old replay {file.FullName}: {e.Message}");
            }
        }
        return removed;
    }
}
