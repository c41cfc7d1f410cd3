namespace Contrail.Scores.Api;

/// <summary>An accepted run: where to find it, what it scored and where it stands.</summary>
public sealed record SubmitAnswer(string Id, int Score, long Rank);

/// <summary>One leaderboard row as JSON; <paramref name="At"/> is ISO 8601 in UTC.</summary>
public sealed record RowAnswer(long Rank, string Name, int Score, string Aircraft, string At, string Id);

public sealed record HealthAnswer(string Status, string Database, int Workers, string GameVersion);
