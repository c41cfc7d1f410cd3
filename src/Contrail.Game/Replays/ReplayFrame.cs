using Contrail.Engine.Input;

namespace Contrail.Game.Replays;

/// <summary>One frame as the world ran it: the deltas it was given, the wall clock, the window's size and the input.</summary>
public readonly record struct ReplayFrame(float Delta, float RealDelta, long UtcTicks, int ScreenWidth, int ScreenHeight, InputSnapshot Input);
