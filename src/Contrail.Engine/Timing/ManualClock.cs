namespace Contrail.Engine.Timing;

/// <summary>A clock that only moves when told to; the headless host advances it with each frame.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcStart, TimeSpan? utcOffset = null)
    {
        UtcNow = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        UtcOffset = utcOffset ?? TimeSpan.Zero;
    }

    public ManualClock() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc))
    {
    }

    public TimeSpan UtcOffset { get; set; }
    public DateTime UtcNow { get; private set; }
    public DateTime Now => DateTime.SpecifyKind(UtcNow + UtcOffset, DateTimeKind.Local);
    public double RealSeconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        RealSeconds += seconds;
        UtcNow = UtcNow.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>Sets the real seconds counted so far, as a clock that had already run that long would show them.</summary>
    public void RestoreRealSeconds(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        RealSeconds = seconds;
    }

    public void SetUtcNow(DateTime utc) => UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}
