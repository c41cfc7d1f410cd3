namespace Contrail.Game.Replays;

/// <summary>
/// A part of the game that outlives a run and that the next run reads: it writes what it holds as a run's scene
/// is built, and the same part of a new program reads that back before the run's first frame, so that a run
/// replays alone, from its own start, exactly as it was flown after the runs before it.
/// </summary>
internal interface ICarriedPart
{
    /// <summary>Timed routines of the part's that it writes and reads back itself.</summary>
    int CarriedRoutines => 0;

    /// <exception cref="InvalidOperationException">The part holds something no run's start can carry; the run's replay then begins earlier.</exception>
    void WriteCarried(BinaryWriter writer);

    /// <exception cref="ReplayFileException">A value is one the game never holds.</exception>
    void ReadCarried(CarriedReader reader);
}
