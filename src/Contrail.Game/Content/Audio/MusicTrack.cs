namespace Contrail.Game.Content.Audio;

/// <summary>One part of the tune: its notes, what plays them, and how it sits in the mix.</summary>
public sealed class MusicTrack
{
    public MusicTrack(MusicPattern pattern, IMusicInstrument instrument, float gain)
    {
        Pattern = pattern;
        Instrument = instrument;
        Gain = gain;
    }

    public MusicPattern Pattern { get; }
    public IMusicInstrument Instrument { get; }
    public float Gain { get; }

    /// <summary>How far, 0 to 1, the part dips under each kick so the beat pumps.</summary>
    public float Duck { get; init; }

    /// <summary>Echo applied to the part, or none.</summary>
    public FeedbackDelay? Echo { get; init; }
}
