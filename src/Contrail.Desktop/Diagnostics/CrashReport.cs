using System.Globalization;
using System.Text;

namespace Contrail.Desktop.Diagnostics;

/// <summary>
/// What the game knew when an error escaped a frame, written as a text file into the data folder so that a
/// player can attach it to a fault report. Only the newest <see cref="KeptReports"/> are kept.
/// </summary>
public static class CrashReport
{
    public const string Prefix = "crash-";
    public const int KeptReports = 10;

    /// <summary>Writes the report; returns its path, or null when even that failed.</summary>
    public static string? Write(string dataFolder, Exception error, CrashContext context)
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append("Contrail stopped on an error.\n");
        text.Append("time: ").Append(context.UtcTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", inv)).Append('\n');
        text.Append("version: ").Append(context.Version).Append('\n');
        text.Append("seed: ").Append(context.Seed.ToString(inv)).Append('\n');
        text.Append("frame: ").Append(context.Frame == BackgroundCrashes.NoFrame ? "none (a background task)" : context.Frame.ToString(inv)).Append('\n');
        text.Append("replay: ").Append(context.ReplayPath ?? "(not recorded; --record FILE keeps one)").Append('\n');
        text.Append('\n').Append("last log lines:\n");
        foreach (var line in context.LastLines) text.Append("  ").Append(line).Append('\n');
        text.Append('\n').Append(error).Append('\n');

        string stem = Prefix + context.UtcTime.ToString("yyyyMMdd-HHmmss", inv);
        try
        {
            string path = Path.Combine(dataFolder, stem + ".txt");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(dataFolder, $"{stem}-{n}.txt");
            File.WriteAllText(path, text.ToString());
            PruneOld(dataFolder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void PruneOld(string dataFolder)
    {
        var reports = Directory.GetFiles(dataFolder, Prefix + "*.txt");
        if (reports.Length <= KeptReports) return;
        Array.Sort(reports, (a, b) => File.GetLastWriteTimeUtc(a).CompareTo(File.GetLastWriteTimeUtc(b)));
        for (int i = 0; i < reports.Length - KeptReports; i++) File.Delete(reports[i]);
    }
}

/// <summary>The run's facts a crash report names.</summary>
public sealed record CrashContext(DateTime UtcTime, string Version, int Seed, int Frame, string? ReplayPath, IReadOnlyList<string> LastLines);
