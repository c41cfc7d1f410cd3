namespace Contrail.Game.Scene;

/// <summary>
/// A run's start as a scene load left it: the carried state (null with the reason when it could not be carried),
/// the saved data as held in memory then, the frame whose end made it, the wall clock and its offset then, and the
/// program's counts at that moment.
/// </summary>
public sealed record RunStartCapture(byte[]? Carried, string? WhyNotCarried, byte[] SavedData, int Frame, DateTime Utc, TimeSpan UtcOffset, RunCounts Counts);
