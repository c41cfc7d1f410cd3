namespace Contrail.Game.Content.Audio;

/// <summary>One synthesised note for a sound effect: source, pitch movement, envelope, colour.</summary>
public sealed class ToneSettings
{
    public Waveform Waveform { get; init; } = Waveform.Sine;
    public float PulseWidth { get; init; } = 0.5f;
    public float Frequency { get; init; } = 440f;

    /// <summary>Frequency reached after <see cref="SweepTime"/>; zero keeps the pitch steady.</summary>
    public float EndFrequency { get; init; }

    /// <summary>Seconds the glide to <see cref="EndFrequency"/> takes; zero means the whole gate.</summary>
    public float SweepTime { get; init; }

    /// <summary>Seconds the note is held before its release.</summary>
    public float Duration { get; init; } = 0.2f;

    public float Attack { get; init; } = 0.003f;
    public float Decay { get; init; } = 0.1f;
    public float Sustain { get; init; } = 1f;
    public float Release { get; init; } = 0.05f;
    public float Gain { get; init; } = 0.5f;

    /// <summary>Copies of the oscillator spread over ±<see cref="DetuneCents"/> for width and shimmer.</summary>
    public int Voices { get; init; } = 1;

    public float DetuneCents { get; init; }
    public float VibratoRate { get; init; }
    public float VibratoCents { get; init; }

    /// <summary>Seconds before vibrato begins; it then fades in over the same time, as a player's would.</summary>
    public float VibratoDelay { get; init; }

    /// <summary>Low-pass cutoff in Hz at the start of the note; zero leaves the tone unfiltered.</summary>
    public float Cutoff { get; init; }

    /// <summary>Cutoff at the end of the gate; zero keeps it at <see cref="Cutoff"/>.</summary>
    public float CutoffEnd { get; init; }

    public float Resonance { get; init; } = 0.707f;
}
