using Contrail.Desktop.Branding;

namespace Contrail.Desktop.Diagnostics;

/// <summary>
/// An error that escapes a worker thread ends the process before any frame can catch it; the runtime's last
/// call on the way down still writes the crash report and says where it is.
/// </summary>
public static class BackgroundCrashes
{
    /// <summary>The frame number a report from a worker thread gives, which knows no frame.</summary>
    public const int NoFrame = -1;

    private static int _installed;

    public static void Install(string dataFolder, int seed)
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error) Report(error, dataFolder, seed, DateTime.UtcNow, Console.Error);
        };
    }

    /// <summary>Writes the report and tells <paramref name="terminal"/>; returns the report's path, or null.</summary>
    public static string? Report(Exception error, string dataFolder, int seed, DateTime utcNow, TextWriter terminal)
    {
        var context = new CrashContext(utcNow, AppVersion.Text, seed, NoFrame, null, Array.Empty<string>());
        string? path = CrashReport.Write(dataFolder, error, context);
        terminal.WriteLine($"Contrail stopped on an error in a background task: {error.GetType().Name}: {error.Message}");
        terminal.WriteLine(path is null ? "The crash report could not be written." : $"The report is {path}");
        return path;
    }
}
