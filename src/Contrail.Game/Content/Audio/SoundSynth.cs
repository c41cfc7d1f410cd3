/*
 * Turns times in seconds and pitches in Hz into samples added to a caller's buffer. AddTone runs a
 * pitch sweep, optional vibrato, detuned oscillators, an optional filter and an envelope in that
 * order for each sample, while AddBell sums decaying sine partials. Oscillators, envelopes and
 * filters are created per call, so calls share nothing but the sample rate and the bell tables.
 */
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Audio;

/// <summary>Renders notes into sample buffers at one sample rate; the building block of the sound effects.</summary>
public sealed class SoundSynth
{
    // Inharmonic partials (ratio, level, decay relative to the fundamental) of a small glassy chime.
    private static readonly float[] BellRatios = [1f, 2f, 3.01f, 4.17f, 5.43f, 6.79f];
    /// <summary>
    /// Read with the same index as BellRatios, as is BellDecays, so the three tables must keep
    /// equal lengths.
    /// </summary>
    private static readonly float[] BellLevels = [1f, 0.55f, 0.3f, 0.2f, 0.12f, 0.06f];
    private static readonly float[] BellDecays = [1f, 0.7f, 0.5f, 0.35f, 0.25f, 0.18f];

    /// <summary>
    /// Samples between filter updates, since recomputing the coefficients costs a tangent; the
    /// cutoff step in AddTone is scaled to match.
    /// </summary>
    private const int FilterUpdateInterval = 16;

    public SoundSynth(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double the frequency, so 81 gives 880 and 57 gives 220.
    /// </summary>
    public static float MidiToHz(float note) => 440f * DeterministicMath.Pow(2f, (note - 69f) / 12f);

    public int ToSamples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    public float[] CreateBuffer(float seconds) => new float[Math.Max(1, ToSamples(seconds))];

    /// <summary>Adds one note starting at <paramref name="start"/> seconds; whatever runs past the buffer is dropped.</summary>
    public void AddTone(float[] buffer, float start, ToneSettings tone)
    {
        var offset = ToSamples(start);
        var gate = ToSamples(tone.Duration);
        var envelope = new AdsrEnvelope(tone.Attack, tone.Decay, tone.Sustain, tone.Release, SampleRate);
        envelope.Start(gate);
        var length = Math.Min(envelope.LengthFor(gate), buffer.Length - offset);

        var voices = Math.Max(1, tone.Voices);
        var oscillators = new Oscillator[voices];
        var detune = new double[voices];
        for (var v = 0; v < voices; v++)
        {
            oscillators[v] = new Oscillator(tone.Waveform, tone.PulseWidth) { Phase = voices == 1 ? 0 : v * 0.381966 };
            // Spreads voices evenly from -DetuneCents to +DetuneCents: three voices at 12 cents
            // get -12, 0 and +12. A single voice is handled apart because voices - 1 would be
            // zero.
            var spread = voices == 1 ? 0 : tone.DetuneCents * (2.0 * v / (voices - 1) - 1);
            // Includes the division by the sample rate, so multiplying by a frequency in Hz gives
            // cycles per sample.
            detune[v] = DeterministicMath.Pow(2, spread / 1200) / SampleRate;
        }

        var endFrequency = tone.EndFrequency > 0 ? tone.EndFrequency : tone.Frequency;
        var sweep = new PitchSweep(tone.Frequency, endFrequency, tone.SweepTime > 0 ? tone.SweepTime : tone.Duration, SampleRate);

        StateVariableFilter? filter = null;
        var cutoff = tone.Cutoff;
        var cutoffStep = 1f;
        if (tone.Cutoff > 0)
        {
            filter = new StateVariableFilter(cutoff, tone.Resonance, SampleRate);
            var end = tone.CutoffEnd > 0 ? tone.CutoffEnd : tone.Cutoff;
            // Growth per filter update, chosen so that the glide spans the gate: with 160 samples
            // there are ten updates, and doubling the cutoff takes a factor of 2^0.1, about 1.072,
            // each time. The lower limit of 1 avoids dividing by an empty gate.
            cutoffStep = DeterministicMath.Pow(end / tone.Cutoff, FilterUpdateInterval / MathF.Max(1, gate));
        }

        var vibratoPhase = 0.0;
        var vibratoIncrement = tone.VibratoRate / SampleRate;
        // At least one sample, because the fade-in below divides by it. A delay of 0.05 s starts
        // the vibrato at 0.05 s and reaches full depth at 0.1 s.
        var vibratoDelay = MathF.Max(1, tone.VibratoDelay * SampleRate);
        // Shared among the voices, so adding voices widens the tone without raising its possible
        // peak.
        var gain = tone.Gain / voices;

        for (var i = 0; i < length; i++)
        {
            var frequency = sweep.Next();
            if (tone.VibratoCents > 0)
            {
                var depth = Math.Clamp((i - vibratoDelay) / vibratoDelay, 0, 1) * tone.VibratoCents;
                frequency *= DeterministicMath.Pow(2, depth * DeterministicMath.Sin(vibratoPhase * 2 * Math.PI) / 1200);
                vibratoPhase += vibratoIncrement;
            }

            var sample = 0f;
            for (var v = 0; v < voices; v++) sample += oscillators[v].Next(frequency * detune[v]);

            if (filter != null)
            {
                // Updates stop at the end of the gate, so the release rings out at the last cutoff
                // set.
                if (i % FilterUpdateInterval == 0 && i < gate)
                {
                    filter.Set(cutoff, tone.Resonance);
                    cutoff *= cutoffStep;
                }

                sample = filter.Process(sample);
            }

            buffer[offset + i] += sample * gain * envelope.Next();
        }
    }

    /// <summary>Adds a struck chime: a few inharmonic partials, the higher ones dying first.</summary>
    public void AddBell(float[] buffer, float start, float frequency, float halfLife, float gain)
    {
        var offset = ToSamples(start);
        for (var p = 0; p < BellRatios.Length; p++)
        {
            var partial = frequency * BellRatios[p];
            // Ratios rise along the table, so once one partial is too close to half the sample
            // rate the rest are too. At 44100 Hz the limit is 19845 Hz: a 3136 Hz bell loses only
            // its sixth partial, at about 21293 Hz.
            if (partial > SampleRate * 0.45f) break;
            var life = halfLife * BellDecays[p];
            var envelope = new DecayEnvelope(0.002f, life, SampleRate);
            var oscillator = new Oscillator(Waveform.Sine) { Phase = p * 0.13 };
            // Ten half-lives take a partial below -60 dB, where cutting it off is inaudible.
            var length = Math.Min(ToSamples(life * 10), buffer.Length - offset);
            var increment = partial / SampleRate;
            // The gain is that of the fundamental; with all six partials the levels add up to 2.23
            // times it.
            var level = gain * BellLevels[p];
            for (var i = 0; i < length; i++) buffer[offset + i] += oscillator.Next(increment) * level * envelope.Next();
        }
    }
}
