/*
 * Adds one held note to a caller's buffer on top of what is already there, so a chord is built by
 * calling Play once per pitch. The oscillators, envelope and filter are fields reused between
 * notes, so Play rewinds them before its loop, and one instance can render only one note at a
 * time.
 */
using System.Runtime.CompilerServices;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Audio;

/// <summary>Soft sustained chords: two saws detuned apart per note, darkened, swelling in and fading out slowly.</summary>
public sealed class PadInstrument : IMusicInstrument
{
    private readonly int _sampleRate;
    private readonly Oscillator _low = new(Waveform.Saw);
    private readonly Oscillator _high = new(Waveform.Saw);
    private readonly Oscillator _shimmer = new(Waveform.Triangle);
    private readonly AdsrEnvelope _envelope;
    private readonly StateVariableFilter _filter;
    /// <summary>
    /// A factor of about 1.0064, or 11 cents; one saw is divided by it and the other multiplied, so
    /// they sit 22 cents apart around the true pitch.
    /// </summary>
    private readonly double _detune = DeterministicMath.Pow(2, 11.0 / 1200);

    public PadInstrument(int sampleRate, float cutoff = 1700f)
    {
        _sampleRate = sampleRate;
        _envelope = new AdsrEnvelope(0.09f, 0.6f, 0.75f, 0.4f, sampleRate);
        _filter = new StateVariableFilter(cutoff, 0.9f, sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Play(float[] buffer, int start, int gate, Note note)
    {
        var increment = SoundSynth.MidiToHz(note.Pitch) / (double)_sampleRate;
        // Negative when the note starts past the end of the buffer, in which case the loop does
        // not run.
        var length = Math.Min(_envelope.LengthFor(gate), buffer.Length - start);
        _envelope.Start(gate);
        _filter.Reset();
        // Phases differ per pitch so stacked chord tones do not all start in step.
        _low.Phase = note.Pitch * 0.137;
        _high.Phase = note.Pitch * 0.291;
        _shimmer.Phase = 0;
        for (var i = 0; i < length; i++)
        {
            var raw = _low.NextSaw(increment / _detune) + _high.NextSaw(increment * _detune) + 0.3f * _shimmer.NextTriangle(increment * 2);
            buffer[start + i] += _filter.Process(raw) * note.Velocity * _envelope.Next();
        }
    }
}
