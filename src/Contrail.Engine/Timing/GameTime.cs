namespace Contrail.Engine.Timing;

/// <summary>The frame's clock as components see it.</summary>
public sealed class GameTime
{
    /// <summary>Game seconds of the current frame, never above <see cref="MaximumDelta"/>.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Game seconds since the world started.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since the world started, kept apart from game time.</summary>
    public double RealTime { get; internal set; }

    public float RealDeltaTime { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>Length of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Longest frame the game will simulate, so a stall does not tunnel objects.</summary>
    public float MaximumDelta { get; set; } = 1f / 3f;

    /// <summary>Most physics steps run in one frame to catch up.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>
    /// While set, game time stands still: every frame's game delta is 0, so physics, waits in game time and
    /// everything moved by <see cref="DeltaTime"/> hold, while real time, input, the UI and its animators go on.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Frames per second the host should aim for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while physics-step callbacks run; <see cref="DeltaTime"/> then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>The delta a callback should use: the fixed step inside physics callbacks, the frame's otherwise.</summary>
    public float Delta => InFixedStep ? FixedDeltaTime : DeltaTime;

    internal double FixedAccumulator;
}
