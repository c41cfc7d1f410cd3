using System.Diagnostics;
using Contrail.Engine.Timing;

namespace Contrail.Desktop.Platform;

/// <summary>The machine's wall clock and a monotonic stopwatch for real time.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
    public double RealSeconds => _watch.Elapsed.TotalSeconds;
}
