namespace Contrail.Game.Leaderboard;

/// <summary>One row of a score service's board: a player's best run; <paramref name="At"/> is when it was accepted, in UTC.</summary>
public sealed record LeaderboardRow(long Rank, string Name, int Score, string Aircraft, string At, string Id);
