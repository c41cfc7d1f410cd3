namespace Contrail.Game.Leaderboard;

/// <summary>What sending one run gave: accepted with its place, refused for good with the reason, or to be tried later.</summary>
public enum SubmitKind
{
    Accepted,
    Refused,
    RetryLater,
}

/// <param name="Message">One line for the player.</param>
public sealed record SubmitResult(SubmitKind Kind, string Id, int Score, long Rank, string Message);
