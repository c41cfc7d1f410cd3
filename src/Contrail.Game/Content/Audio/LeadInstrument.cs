using System.Runtime.CompilerServices;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Audio;

/// <summary>
/// The melody voice: a square and a slightly sharp saw through a filter that starts bright and settles,
/// with vibrato that creeps in on held notes.
/// </summary>
public sealed class LeadInstrument : IMusicInstrument
{
    private const int FilterInterval = 32;
    private const float VibratoRate = 5.6f;
    private const float VibratoCents = 14f;
    private const float VibratoDelay = 0.14f;

    private readonly int _sampleRate;
    private readonly Oscillator _square = new(Waveform.Square, 0.42f);
    private readonly Oscillator _saw = new(Waveform.Saw);
    private readonly Oscillator _vibrato = new(Waveform.Sine);
    private readonly AdsrEnvelope _envelope;
    private readonly StateVariableFilter _filter;

    public LeadInstrument(int sampleRate)
    {
        _sampleRate = sampleRate;
        _envelope = new AdsrEnvelope(0.006f, 0.2f, 0.62f, 0.09f, sampleRate);
        _filter = new StateVariableFilter(4000, 1.2f, sampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Play(float[] buffer, int start, int gate, Note note)
    {
        var frequency = SoundSynth.MidiToHz(note.Pitch);
        var baseIncrement = frequency / (double)_sampleRate;
        // A few cents sharp thickens the saw against the square without sounding out of tune.
        var sawRatio = DeterministicMath.Pow(2, 7.0 / 1200);
        var length = Math.Min(_envelope.LengthFor(gate), buffer.Length - start);
        _envelope.Start(gate);
        _filter.Reset();
        _square.Phase = 0;
        _saw.Phase = 0.25;
        _vibrato.Phase = 0;

        var vibratoIncrement = VibratoRate / (double)_sampleRate;
        var vibratoDepth = VibratoCents * DeterministicMath.Log(2) / 1200f;
        var vibratoStart = (int)(VibratoDelay * _sampleRate);
        var settled = frequency * 2.5f;
        var bright = MathF.Min(frequency * 9f, 12000f);
        var settle = DeterministicMath.Exp(-FilterInterval / (0.12f * _sampleRate));
        var cutoffSpan = bright - settled;
        var level = 0.5f * note.Velocity;

        var increment = baseIncrement;
        // Filter and vibrato move slowly, so they are updated every few samples rather than every one.
        var controlIncrement = vibratoIncrement * FilterInterval;
        for (var i = 0; i < length; i++)
        {
            if (i % FilterInterval == 0)
            {
                _filter.Set(settled + cutoffSpan, 1.2f);
                cutoffSpan *= settle;
                var wobble = _vibrato.NextSine(controlIncrement);
                var depth = i < vibratoStart ? 0f : MathF.Min(1f, (i - vibratoStart) / (float)vibratoStart) * vibratoDepth;
                increment = baseIncrement * (1 + depth * wobble);
            }

            var raw = _square.NextSquare(increment) + 0.7f * _saw.NextSaw(increment * sawRatio);
            buffer[start + i] += _filter.Process(raw) * level * _envelope.Next();
        }
    }
}
