namespace Contrail.Game.History;

/// <summary>
/// One finished run as the game saw it, handed to the host in the frame it ended. A value type holding only
/// numbers and strings the game already has, so ending a run allocates nothing.
/// </summary>
/// <param name="Seconds">Time survived: the score clock's seconds.</param>
/// <param name="RunNumber">Which run of its program session it was, counting from 1.</param>
/// <param name="StartFrame">The session frame in which it began playing.</param>
public readonly record struct RunRecord(
    DateTime EndUtc,
    int Seconds,
    int Coins,
    string Aircraft,
    RunEnding EndedBy,
    bool Revived,
    int Shields,
    int Boosts,
    int Magnets,
    int CoinDoublers,
    int RunNumber,
    int StartFrame);
