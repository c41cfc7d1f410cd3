namespace Contrail.Game.Leaderboard;

/// <summary>Where the leaderboard the screen asked for stands.</summary>
public enum BoardState
{
    /// <summary>No score service address is set: the game stays offline.</summary>
    NoAddress,
    Loading,
    Shown,
    Failed,
}
