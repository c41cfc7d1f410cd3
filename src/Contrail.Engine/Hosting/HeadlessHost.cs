using Contrail.Engine.Core;
using Contrail.Engine.Timing;

namespace Contrail.Engine.Hosting;

/// <summary>
/// Runs a world without a window: every frame is exactly <see cref="FixedDelta"/> of game and real time, as
/// fast as the machine allows, so that tests and benchmarks repeat exactly.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, ManualClock clock, float fixedDelta = 1f / 60f)
    {
        World = world;
        Clock = clock;
        FixedDelta = fixedDelta;
    }

    public World World { get; }
    public ManualClock Clock { get; }
    public float FixedDelta { get; set; }

    /// <summary>Called after each frame's drawing stage, where a window would draw.</summary>
    public Action? Draw { get; set; }

    public void Step()
    {
        Clock.Advance(FixedDelta);
        World.RunFrame(FixedDelta, FixedDelta, Draw);
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps whole frames until at least this much game time has passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FixedDelta - 1e-6);
        Step(frames);
    }

    /// <summary>Steps until the condition holds or the limit of frames is reached; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
