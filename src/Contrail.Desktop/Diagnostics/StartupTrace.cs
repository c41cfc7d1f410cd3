using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Contrail.Desktop.Diagnostics;

/// <summary>
/// Where the time to the first frame goes, with CONTRAIL_TRACE_STARTUP=1: each step of the start marks the
/// moment it is done, and the first frame prints them all on one line, in milliseconds since the process
/// started, beside how much the collector paused the program and how much the JIT compiled meanwhile.
/// </summary>
public static class StartupTrace
{
    private const int MaxMarks = 16;
    private static readonly string[] Names = new string[MaxMarks];
    private static readonly long[] Stamps = new long[MaxMarks];
    private static int _count;

    /// <summary>Whether start-up is being traced.</summary>
    public static bool Enabled { get; } = Environment.GetEnvironmentVariable("CONTRAIL_TRACE_STARTUP") == "1";

    /// <summary>Notes that the step <paramref name="name"/> is done; nothing when not tracing.</summary>
    public static void Mark(string name)
    {
        if (!Enabled) return;
        int at = Interlocked.Increment(ref _count) - 1;
        if (at >= MaxMarks) return;
        Stamps[at] = Stopwatch.GetTimestamp();
        Names[at] = name;
    }

    /// <summary>The steps so far as "name at ms", with the GC pauses and JIT work since the process began.</summary>
    public static string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        // The process's own start, from the system, and the clock the marks were taken on, read together.
        using var self = Process.GetCurrentProcess();
        double startedMsAgo = (DateTime.Now - self.StartTime).TotalMilliseconds;
        long now = Stopwatch.GetTimestamp();
        var text = new StringBuilder("steps");
        int count = Math.Min(_count, MaxMarks);
        for (int i = 0; i < count; i++)
        {
            double at = startedMsAgo - Stopwatch.GetElapsedTime(Stamps[i], now).TotalMilliseconds;
            text.Append(' ').Append(Names[i]).Append(' ').Append(at.ToString("F0", inv));
        }
        text.Append("; GC paused ").Append(GC.GetTotalPauseDuration().TotalMilliseconds.ToString("F1", inv)).Append(" ms in ")
            .Append(GC.CollectionCount(0).ToString(inv)).Append(" collections (gen2 ").Append(GC.CollectionCount(2).ToString(inv))
            .Append("); JIT compiled ").Append(System.Runtime.JitInfo.GetCompiledMethodCount().ToString(inv)).Append(" methods in ")
            .Append(System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds.ToString("F0", inv)).Append(" ms; ")
            .Append((GC.GetTotalAllocatedBytes() / 1024 / 1024).ToString(inv)).Append(" MB allocated");
        return text.ToString();
    }
}
