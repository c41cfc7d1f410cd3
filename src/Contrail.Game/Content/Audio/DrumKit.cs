/*
 * Renders five drum sounds into arrays when constructed, then answers each note by mixing the
 * matching array into the buffer at the note's velocity. The kick is a falling sine with a click,
 * the snare a triangle with filtered noise, and the hats and crash share one recipe with different
 * length, decay, cutoff and seed. The arrays are only read after construction, so hits can repeat
 * and overlap freely.
 */
using System.Runtime.CompilerServices;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Audio;

/// <summary>
/// Kick, snare, hats and crash, each synthesised once and then mixed in per hit, which keeps a whole loop of
/// drums nearly free to render. Notes choose the drum by General MIDI number.
/// </summary>
public sealed class DrumKit : IMusicInstrument
{
    public const int Kick = 36;
    public const int Snare = 38;
    public const int ClosedHat = 42;
    public const int OpenHat = 46;
    public const int Crash = 49;

    // Square partials of a classic analogue hi-hat: close, clashing frequencies that read as metal.
    private static readonly float[] MetalFrequencies = [205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f];

    private readonly int _sampleRate;
    private readonly float[] _kick;
    private readonly float[] _snare;
    private readonly float[] _closedHat;
    private readonly float[] _openHat;
    private readonly float[] _crash;

    public DrumKit(int sampleRate)
    {
        // Must be set before the render calls below, which all read it to turn seconds into
        // samples.
        _sampleRate = sampleRate;
        _kick = RenderKick();
        _snare = RenderSnare();
        _closedHat = RenderCymbal(0.12f, 0.012f, 7500f, 1);
        _openHat = RenderCymbal(0.5f, 0.07f, 7000f, 2);
        _crash = RenderCymbal(2.6f, 0.38f, 4500f, 3);
    }

    /// <summary>
    /// The gate is ignored: a drum rings for its whole rendered length however short the note is. A
    /// pitch outside the five constants throws.
    /// </summary>
    public void Play(float[] buffer, int start, int gate, Note note)
    {
        var hit = note.Pitch switch
        {
            Kick => _kick,
            Snare => _snare,
            ClosedHat => _closedHat,
            OpenHat => _openHat,
            Crash => _crash,
            _ => throw new ArgumentOutOfRangeException(nameof(note), $"No drum for pitch {note.Pitch}."),
        };
        SignalOps.Mix(buffer, hit, start, note.Velocity);
    }

    private int Samples(float seconds) => (int)(seconds * _sampleRate);

    // A sine dropping fast from a knock to a low thump, plus a tiny click for definition, lightly saturated.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderKick()
    {
        var buffer = new float[Samples(0.45f)];
        var body = new Oscillator(Waveform.Sine);
        var envelope = new DecayEnvelope(0.0008f, 0.065f, _sampleRate);
        // A fixed seed, so the click is the same for each kit built at the same sample rate.
        var noise = new NoiseSource(36);
        var click = OnePoleFilter.LowPass(5000, _sampleRate);
        var clickEnvelope = new DecayEnvelope(0.0003f, 0.0015f, _sampleRate);
        // Per-sample decay with a 28 ms time constant, which takes the pitch from 172 Hz down
        // towards 52.
        var drop = DeterministicMath.Exp(-1f / (0.028f * _sampleRate));
        var sweep = 1f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var frequency = 52f + 120f * sweep;
            sweep *= drop;
            var tone = body.NextSine(frequency / _sampleRate) * envelope.Next();
            buffer[i] = SignalOps.Saturate(1.6f * tone) + 0.25f * click.Process(noise.NextWhite()) * clickEnvelope.Next();
        }

        // The envelope only approaches zero, so the last 20 ms are faded to end the sample without
        // a step.
        SignalOps.Fade(buffer, 0, Samples(0.02f));
        return buffer;
    }

    // A short pitched body under bright band-limited noise, with a clap-like double strike at the front.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderSnare()
    {
        var buffer = new float[Samples(0.32f)];
        var body = new Oscillator(Waveform.Triangle);
        var bodyEnvelope = new DecayEnvelope(0.001f, 0.035f, _sampleRate);
        var noise = new NoiseSource(38);
        var colour = new StateVariableFilter(3200, 0.7f, _sampleRate);
        var rumble = OnePoleFilter.HighPass(700, _sampleRate);
        var noiseEnvelope = new DecayEnvelope(0.0015f, 0.055f, _sampleRate);
        // The second strike comes 11 ms in.
        var second = Samples(0.011f);
        for (var i = 0; i < buffer.Length; i++)
        {
            var frequency = 185f + 40f * DeterministicMath.Exp(-i / (0.01f * _sampleRate));
            var tone = body.NextTriangle(frequency / _sampleRate) * bodyEnvelope.Next();
            // The return value is not needed; the call advances the filter, and the Band and High
            // outputs are read from it below.
            colour.Process(rumble.Process(noise.NextWhite()));
            // At the second strike the noise gain jumps from 1 to 1.6 and sinks back with a 6 ms
            // time constant, on top of the noise envelope's own fall.
            var strike = i < second ? 1f : 1f + 0.6f * DeterministicMath.Exp(-(i - second) / (0.006f * _sampleRate));
            var hiss = (colour.Band + 0.5f * colour.High) * noiseEnvelope.Next() * strike;
            buffer[i] = 0.55f * tone + 0.9f * hiss;
        }

        SignalOps.Fade(buffer, 0, Samples(0.03f));
        return buffer;
    }

    /// <summary>
    /// Six detuned squares and white noise go through one filter; its high output, thinned again by
    /// a high-pass, carries the sizzle, and some of its band output adds body.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] RenderCymbal(float seconds, float halfLife, float cutoff, uint seed)
    {
        var buffer = new float[Samples(seconds)];
        var metal = new Oscillator[MetalFrequencies.Length];
        // Staggered starting phases keep the six squares from switching together on the first
        // sample.
        for (var m = 0; m < metal.Length; m++) metal[m] = new Oscillator(Waveform.Square) { Phase = m * 0.17 };
        var noise = new NoiseSource(seed);
        var filter = new StateVariableFilter(cutoff, 0.8f, _sampleRate);
        var air = OnePoleFilter.HighPass(cutoff * 0.8f, _sampleRate);
        var envelope = new DecayEnvelope(0.0008f, halfLife, _sampleRate);
        // Raises all the partials by the same factor, keeping their ratios: 205.3 Hz becomes about
        // 318 and 800 becomes 1240.
        var pitch = 1.55f / _sampleRate;
        for (var i = 0; i < buffer.Length; i++)
        {
            var clang = 0f;
            for (var m = 0; m < metal.Length; m++) clang += metal[m].NextSquare(MetalFrequencies[m] * pitch);
            filter.Process(clang * 0.25f + noise.NextWhite() * 0.6f);
            buffer[i] = (air.Process(filter.High) + 0.4f * filter.Band) * envelope.Next();
        }

        // The fade takes 30 % of the sound but no more than 0.2 s: 0.036 s for the closed hat,
        // 0.15 s for the open one, and the full 0.2 s for the crash.
        SignalOps.Fade(buffer, 0, Samples(MathF.Min(seconds * 0.3f, 0.2f)));
        return buffer;
    }
}
