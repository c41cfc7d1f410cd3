using System.Numerics;
using Contrail.Engine.Input;

namespace Contrail.Engine.Core;

/// <summary>
/// What a world that has run for a while holds beyond its objects: its clocks and frame count, where its random
/// draws stand, how far its object numbering has gone, the input as the last frame left it and what the pointer
/// and the focus were doing. Taken at a scene load, and given to a new world before it builds the same scene,
/// it makes the new world run on exactly as the old one did.
/// </summary>
public readonly record struct WorldResumePoint
{
    public double Time { get; init; }
    public double RealTime { get; init; }
    public int FrameCount { get; init; }
    public double FixedAccumulator { get; init; }
    public float DeltaTime { get; init; }
    public float RealDeltaTime { get; init; }
    public bool Paused { get; init; }
    public (uint, uint, uint, uint) Random { get; init; }
    public (uint, uint, uint, uint) EffectsRandom { get; init; }
    public int LastObjectId { get; init; }

    /// <summary>The last frame's input; a new world applies it and ends a frame, so held keys are not new presses.</summary>
    public InputSnapshot Input { get; init; }

    public bool FocusVisible { get; init; }
    public bool ConfirmHeld { get; init; }
    public bool FocusDropped { get; init; }

    /// <summary>A press held over the load, whose target went with the old scene.</summary>
    public bool Pressing { get; init; }
    public bool PressBeganOverUi { get; init; }
    public Vector2 PointerLast { get; init; }
}
