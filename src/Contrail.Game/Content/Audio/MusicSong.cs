namespace Contrail.Game.Content.Audio;

/// <summary>A looping tune: tempo, length on the sixteenth-note grid, its parts and the kicks that duck them.</summary>
public sealed class MusicSong
{
    public const int StepsPerBeat = 4;

    public MusicSong(float beatsPerMinute, int loopSteps, IReadOnlyList<MusicTrack> tracks, MusicPattern? duckTriggers = null)
    {
        if (beatsPerMinute <= 0) throw new ArgumentOutOfRangeException(nameof(beatsPerMinute));
        if (loopSteps <= 0) throw new ArgumentOutOfRangeException(nameof(loopSteps));
        BeatsPerMinute = beatsPerMinute;
        LoopSteps = loopSteps;
        Tracks = tracks;
        DuckTriggers = duckTriggers;
    }

    public float BeatsPerMinute { get; }
    public int LoopSteps { get; }
    public IReadOnlyList<MusicTrack> Tracks { get; }
    public MusicPattern? DuckTriggers { get; }
}
