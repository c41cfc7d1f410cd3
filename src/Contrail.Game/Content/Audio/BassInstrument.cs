/*
 * Renders one bass note at a time by adding it to a shared buffer. One set of oscillators, filter
 * and envelope serves all notes, so Play resets them first and must finish a note before the next
 * begins; notes that overlap in time still sum in the buffer.
 */
using System.Runtime.CompilerServices;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Audio;

/// <summary>A plucky synth bass: saw and square under a resonant filter that snaps shut, over a sine for weight.</summary>
public sealed class BassInstrument : IMusicInstrument
{
    private const int FilterInterval = 16;

    private readonly int _sampleRate;
    private readonly Oscillator _saw = new(Waveform.Saw);
    private readonly Oscillator _square = new(Waveform.Square);
    private readonly Oscillator _sub = new(Waveform.Sine);
    private readonly AdsrEnvelope _envelope;
    private readonly StateVariableFilter _filter;

    public BassInstrument(int sampleRate)
    {
        _sampleRate = sampleRate;
        _envelope = new AdsrEnvelope(0.003f, 0.22f, 0.55f, 0.035f, sampleRate);
        _filter = new StateVariableFilter(2000, 1.8f, sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Play(float[] buffer, int start, int gate, Note note)
    {
        var frequency = SoundSynth.MidiToHz(note.Pitch);
        var increment = frequency / (double)_sampleRate;
        // Covers the gate and the release, cut short where the buffer ends.
        var length = Math.Min(_envelope.LengthFor(gate), buffer.Length - start);
        _envelope.Start(gate);
        _filter.Reset();
        _saw.Phase = 0;
        _square.Phase = 0;
        _sub.Phase = 0;

        var floor = 220f;
        var sweep = 1800f * note.Velocity;
        // Decay per 16-sample block, for a time constant of 75 ms. At full velocity the cutoff
        // starts at 2020 Hz and falls towards 220.
        var close = DeterministicMath.Exp(-FilterInterval / (0.075f * _sampleRate));
        for (var i = 0; i < length; i++)
        {
            if (i % FilterInterval == 0)
            {
                _filter.Set(floor + sweep, 1.8f);
                sweep *= close;
            }

            // The square runs 0.3 % sharp, so it drifts slowly against the saw and thickens the
            // tone.
            var body = _filter.Process(_saw.NextSaw(increment) + 0.5f * _square.NextSquare(increment * 1.003));
            var sample = 0.55f * body + 0.6f * _sub.NextSine(increment);
            buffer[start + i] += sample * note.Velocity * _envelope.Next();
        }
    }
}
