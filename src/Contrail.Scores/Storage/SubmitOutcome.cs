namespace Contrail.Scores.Storage;

/// <summary>What keeping a run did: stored anew, or found already kept (for this key or for another).</summary>
public enum SubmitOutcome
{
    Stored,
    AlreadyKeptForThisPlayer,
    AlreadyKeptForAnotherPlayer,
}
