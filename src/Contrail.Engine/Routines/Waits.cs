namespace Contrail.Engine.Routines;

/// <summary>
/// Suspends a routine for seconds of game time. Reusable: the wait is read when it is yielded, so a routine
/// may keep one and set a fresh length before each yield.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Suspends a routine for seconds of real time, which keeps running whatever game time does.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Suspends a routine until the current frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until the game clock reaches a time: a wait taken over from another world, due when it was due there.</summary>
public sealed class WaitUntilTime
{
    public WaitUntilTime(double time) => Time = time;
    public double Time { get; }
}
