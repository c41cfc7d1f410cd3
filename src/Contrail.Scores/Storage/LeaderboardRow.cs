namespace Contrail.Scores.Storage;

/// <summary>One player's best run on a board; <paramref name="At"/> is when the service accepted it, in UTC.</summary>
public sealed record LeaderboardRow(long Rank, string Name, int Score, string Aircraft, DateTimeOffset At, string Id);
