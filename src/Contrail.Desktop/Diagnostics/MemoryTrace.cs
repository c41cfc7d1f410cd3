using System.Globalization;
using System.Text;

namespace Contrail.Desktop.Diagnostics;

/// <summary>
/// Where the memory goes, with CONTRAIL_TRACE_MEMORY=SECONDS[,SECONDS...]: at each of those seconds after the
/// first frame the log gets one line with the process's resident memory as the system counts it (anonymous,
/// file-backed, shared) beside the managed heap's figures (size, committed, each generation, fragmentation,
/// the collector's mode), so the part that is ours can be told from the graphics driver's.
/// </summary>
public sealed class MemoryTrace
{
    private readonly Action<string> _log;
    private readonly double[] _at;
    private int _next;
    private double _start = double.NaN;

    private MemoryTrace(Action<string> log, double[] at)
    {
        _log = log;
        _at = at;
    }

    public static MemoryTrace? FromEnvironment(Action<string> log)
    {
        string? value = Environment.GetEnvironmentVariable("CONTRAIL_TRACE_MEMORY");
        if (string.IsNullOrWhiteSpace(value)) return null;
        var at = new List<double>();
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && double.IsFinite(s)) at.Add(s);
        }
        if (at.Count == 0) return null;
        at.Sort();
        return new MemoryTrace(log, at.ToArray());
    }

    /// <summary>Called once a frame with the real clock; logs when the next of the chosen moments has come.</summary>
    public void Observe(double nowSeconds)
    {
        if (double.IsNaN(_start)) _start = nowSeconds;
        if (_next >= _at.Length || nowSeconds - _start < _at[_next]) return;
        _log($"memory at {_at[_next++].ToString("0.#", CultureInfo.InvariantCulture)} s: {Figures()}");
    }

    /// <summary>One line of figures, in MB: the system's view of the process, then the managed heap's.</summary>
    public static string Figures()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        var status = ReadStatus();
        text.Append("rss ").Append(Mb(status.GetValueOrDefault("VmRSS"))).Append(" (anonymous ").Append(Mb(status.GetValueOrDefault("RssAnon")))
            .Append(", files ").Append(Mb(status.GetValueOrDefault("RssFile"))).Append(", shared ").Append(Mb(status.GetValueOrDefault("RssShmem")))
            .Append("); ");
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        text.Append("managed heap ").Append(Mb(info.HeapSizeBytes / 1024)).Append(" committed ").Append(Mb(info.TotalCommittedBytes / 1024))
            .Append(" fragmented ").Append(Mb(info.FragmentedBytes / 1024)).Append(" (");
        string[] names = ["gen0", "gen1", "gen2", "LOH", "POH"];
        var generations = info.GenerationInfo;
        for (int g = 0; g < generations.Length && g < names.Length; g++)
        {
            if (g > 0) text.Append(", ");
            text.Append(names[g]).Append(' ').Append(Mb(generations[g].SizeAfterBytes / 1024));
        }
        text.Append("); allocated ").Append(Mb(GC.GetTotalAllocatedBytes() / 1024)).Append(" in all; collections ")
            .Append(GC.CollectionCount(0).ToString(inv)).Append('/').Append(GC.CollectionCount(1).ToString(inv)).Append('/')
            .Append(GC.CollectionCount(2).ToString(inv)).Append("; ")
            .Append(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation").Append(" GC, ")
            .Append(System.Runtime.GCSettings.LatencyMode.ToString()).Append(", threads ")
            .Append(System.Diagnostics.Process.GetCurrentProcess().Threads.Count.ToString(inv));
        return text.ToString();
    }

    private static string Mb(long kilobytes) => (kilobytes / 1024.0).ToString("F1", CultureInfo.InvariantCulture);

    // The kB figures of /proc/self/status; empty where there is no such file.
    private static Dictionary<string, long> ReadStatus()
    {
        var figures = new Dictionary<string, long>();
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                int colon = line.IndexOf(':');
                if (colon <= 0 || !line.EndsWith(" kB", StringComparison.Ordinal)) continue;
                if (long.TryParse(line.AsSpan(colon + 1, line.Length - colon - 4).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                    figures[line[..colon]] = kb;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not Linux: only the managed figures are known.
        }
        return figures;
    }
}
