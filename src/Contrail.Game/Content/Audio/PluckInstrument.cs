/*
 * Adds one short note to a caller's buffer: a pulse wave plus a quieter triangle an octave up,
 * filtered and shaped by an envelope. The constructor fixes the timbre; Play rewinds the shared
 * oscillators, envelope and filter and then mixes sample by sample, so calls on one instance must
 * not overlap.
 */
using System.Runtime.CompilerServices;

namespace Contrail.Game.Content.Audio;

/// <summary>A short chiptune pluck (narrow pulse), for arpeggios and off-beat chord stabs.</summary>
public sealed class PluckInstrument : IMusicInstrument
{
    private readonly int _sampleRate;
    private readonly Oscillator _pulse;
    private readonly Oscillator _octave = new(Waveform.Triangle);
    private readonly AdsrEnvelope _envelope;
    private readonly StateVariableFilter _filter;

    public PluckInstrument(int sampleRate, float pulseWidth, float decay, float cutoff)
    {
        _sampleRate = sampleRate;
        _pulse = new Oscillator(Waveform.Square, pulseWidth);
        // A 2 ms attack and a sustain of only 0.12 let the decay shape the note, even when the
        // gate is long.
        _envelope = new AdsrEnvelope(0.002f, decay, 0.12f, 0.05f, sampleRate);
        _filter = new StateVariableFilter(cutoff, 1f, sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Play(float[] buffer, int start, int gate, Note note)
    {
        var increment = SoundSynth.MidiToHz(note.Pitch) / (double)_sampleRate;
        var length = Math.Min(_envelope.LengthFor(gate), buffer.Length - start);
        _envelope.Start(gate);
        _filter.Reset();
        _pulse.Phase = 0;
        _octave.Phase = 0;
        for (var i = 0; i < length; i++)
        {
            var raw = _pulse.NextSquare(increment) + 0.35f * _octave.NextTriangle(increment * 2);
            buffer[start + i] += _filter.Process(raw) * note.Velocity * _envelope.Next();
        }
    }
}
