namespace Contrail.Engine.Timing;

/// <summary>The wall clock and a monotonic real-time source, injectable so headless runs repeat exactly.</summary>
public interface IClock
{
    /// <summary>Current local wall-clock time.</summary>
    DateTime Now { get; }

    /// <summary>Current UTC wall-clock time.</summary>
    DateTime UtcNow { get; }

    /// <summary>Seconds since an arbitrary fixed point, never going backwards.</summary>
    double RealSeconds { get; }
}
