namespace Contrail.Game.Leaderboard;

/// <summary>A run waiting to reach a score service: where, under which name, how often tried, when next.</summary>
public sealed record OutboxEntry(string Id, string Address, string Name, int Attempts, long NextAttemptUtcTicks, string LastMessage);
