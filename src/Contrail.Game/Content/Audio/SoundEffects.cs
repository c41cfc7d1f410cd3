/*
 * Builds the sound effects by layering tones, bells and noise into one buffer per sound. A recipe
 * gets its buffer from the synth, adds layers at offsets in seconds, and passes it to Finish,
 * which fades the ends and scales the peak to TargetPeak. That scaling makes layer gains matter
 * only relative to each other, except in GameOver, where soft clipping comes first and depends on
 * the absolute level. Layers that run past the buffer are cut, so its length is the length of the
 * sound.
 */
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Audio;

/// <summary>The recipes of the game's sound effects; each returns a finished, faded, normalised buffer.</summary>
public sealed class SoundEffects
{
    /// <summary>About -3 dBFS: loud, with headroom for several sounds at once.</summary>
    public const float TargetPeak = 0.7f;

    private readonly SoundSynth _synth;

    public SoundEffects(SoundSynth synth)
    {
        _synth = synth;
    }

    private int Rate => _synth.SampleRate;

    public float[] ButtonClick()
    {
        var buffer = _synth.CreateBuffer(0.07f);
        // The glide lasts 25 ms but the gate only 12 ms, so the pitch is still falling while the
        // note releases.
        _synth.AddTone(buffer, 0, new ToneSettings
        {
            Frequency = 1500, EndFrequency = 650, SweepTime = 0.025f, Duration = 0.012f,
            Attack = 0.001f, Decay = 0.02f, Sustain = 0.4f, Release = 0.03f, Gain = 0.7f,
        });
        _synth.AddTone(buffer, 0, new ToneSettings
        {
            Waveform = Waveform.Triangle, Frequency = 3100, Duration = 0.004f,
            Attack = 0.0005f, Release = 0.008f, Gain = 0.18f,
        });
        AddNoiseBurst(buffer, 0, 0.0015f, 0.25f, 4000, highPass: false, seed: 11);
        return Finish(buffer, 0.0005f, 0.01f);
    }

    public float[] Coin()
    {
        var buffer = _synth.CreateBuffer(0.48f);
        const float b5 = 987.77f;
        const float e6 = 1318.51f;
        _synth.AddTone(buffer, 0, new ToneSettings
        {
            Waveform = Waveform.Square, Frequency = b5, Duration = 0.065f,
            Attack = 0.002f, Decay = 0.05f, Sustain = 0.7f, Release = 0.015f, Gain = 0.35f,
            Cutoff = 7000, Voices = 2, DetuneCents = 4,
        });
        _synth.AddTone(buffer, 0, new ToneSettings
        {
            Frequency = b5 * 2, Duration = 0.06f, Attack = 0.002f, Release = 0.02f, Gain = 0.1f,
        });
        // Enters just after the first note's 65 ms gate; its own gate and release end at 0.07 +
        // 0.08 + 0.3 = 0.45 s, inside the 0.48 s buffer.
        _synth.AddTone(buffer, 0.07f, new ToneSettings
        {
            Waveform = Waveform.Square, Frequency = e6, Duration = 0.08f,
            Attack = 0.002f, Decay = 0.12f, Sustain = 0.55f, Release = 0.3f, Gain = 0.35f,
            Cutoff = 7500, CutoffEnd = 3500, Voices = 2, DetuneCents = 5,
            VibratoRate = 7, VibratoCents = 18, VibratoDelay = 0.05f,
        });
        // Ten half-lives of the fundamental would take 0.9 s, but only 0.41 s of buffer remains,
        // so the ring is cut and the fade in Finish smooths the edge.
        _synth.AddBell(buffer, 0.07f, e6, 0.09f, 0.18f);
        return Finish(buffer, 0.001f, 0.03f);
    }

    public float[] Protector()
    {
        var buffer = _synth.CreateBuffer(0.62f);
        // With no SweepTime the pitch climbs its two octaves over the whole 0.38 s gate, the same
        // span in which the filter opens.
        _synth.AddTone(buffer, 0, new ToneSettings
        {
            Waveform = Waveform.Saw, Frequency = 220, EndFrequency = 880, Duration = 0.38f,
            Attack = 0.03f, Decay = 0.3f, Sustain = 0.8f, Release = 0.14f, Gain = 0.28f,
            Voices = 3, DetuneCents = 12, Cutoff = 700, CutoffEnd = 5200, Resonance = 2.2f,
            VibratoRate = 7, VibratoCents = 25, VibratoDelay = 0.05f,
        });
        float[] arpeggio = [523.25f, 659.26f, 783.99f, 1046.5f, 1318.51f];
        for (var n = 0; n < arpeggio.Length; n++)
        {
            // Notes enter at 0, 0.07, 0.14, 0.21 and 0.28 s, while the bell gain grows from 0.22
            // to 0.30 so that the run builds.
            var at = n * 0.07f;
            _synth.AddBell(buffer, at, arpeggio[n], 0.09f, 0.22f + n * 0.02f);
            _synth.AddTone(buffer, at, new ToneSettings
            {
                Waveform = Waveform.Square, PulseWidth = 0.25f, Frequency = arpeggio[n], Duration = 0.04f,
                Attack = 0.002f, Decay = 0.04f, Sustain = 0.5f, Release = 0.05f, Gain = 0.1f, Cutoff = 6000,
            });
        }

        _synth.AddBell(buffer, 0.36f, 1567.98f, 0.07f, 0.14f);
        _synth.AddBell(buffer, 0.4f, 2093f, 0.05f, 0.08f);
        return Finish(buffer, 0.001f, 0.03f);
    }

    public float[] GameOver()
    {
        var buffer = _synth.CreateBuffer(1.15f);
        AddBlast(buffer);
        // The fall from 115 to 36 Hz takes 0.55 s against a 50 ms gate, so most of the drop is
        // heard during the long release.
        _synth.AddTone(buffer, 0, new ToneSettings
        {
            Frequency = 115, EndFrequency = 36, SweepTime = 0.55f, Duration = 0.05f,
            Attack = 0.003f, Decay = 0.2f, Sustain = 0.6f, Release = 0.55f, Gain = 0.95f,
        });
        AddNoiseBurst(buffer, 0, 0.012f, 0.45f, 2500, highPass: true, seed: 5);
        AddCrackles(buffer);
        // Has to come after the layers and before Finish: the curve acts on their summed level, so
        // changing one gain above alters how hard the whole mix is squashed. With a drive of 1.8,
        // an input of 0.5 comes out at about 0.75.
        SignalOps.SoftClip(buffer, 1.8f);
        return Finish(buffer, 0.001f, 0.12f);
    }

    public float[] Rewarded()
    {
        var buffer = _synth.CreateBuffer(1.3f);
        float[] pickup = [392f, 523.25f, 659.26f];
        for (var n = 0; n < pickup.Length; n++) AddBrass(buffer, n * 0.09f, pickup[n], 0.065f, 0.07f, 0.45f);

        // Equals three pickup steps of 0.09 s, so it has to move if the number or spacing of the
        // pickup notes changes.
        const float hit = 0.27f;
        AddBrass(buffer, hit, 783.99f, 0.62f, 0.35f, 0.36f);
        float[] chord = [261.63f, 329.63f, 392f, 523.25f];
        // The chord has the longest tail: 0.27 + 0.62 + 0.38 = 1.27 s, just inside the 1.3 s
        // buffer.
        foreach (var f in chord) AddBrass(buffer, hit, f, 0.62f, 0.38f, 0.11f);

        _synth.AddTone(buffer, hit, new ToneSettings
        {
            Frequency = 140, EndFrequency = 55, SweepTime = 0.12f, Duration = 0.02f,
            Attack = 0.002f, Decay = 0.1f, Sustain = 0.5f, Release = 0.2f, Gain = 0.35f,
        });
        _synth.AddBell(buffer, hit, 2093f, 0.12f, 0.09f);
        _synth.AddBell(buffer, hit + 0.08f, 2637f, 0.1f, 0.07f);
        _synth.AddBell(buffer, hit + 0.16f, 3136f, 0.09f, 0.06f);
        return Finish(buffer, 0.001f, 0.05f);
    }

    public float[] Unlock()
    {
        var buffer = _synth.CreateBuffer(0.82f);
        AddLatch(buffer, 0, 1900);
        AddLatch(buffer, 0.055f, 1250);
        _synth.AddBell(buffer, 0.1f, 1318.51f, 0.12f, 0.3f);
        _synth.AddBell(buffer, 0.2f, 1975.53f, 0.13f, 0.26f);
        float[] glow = [659.26f, 987.77f];
        foreach (var f in glow)
        {
            _synth.AddTone(buffer, 0.1f, new ToneSettings
            {
                Waveform = Waveform.Triangle, Frequency = f, Duration = 0.3f,
                Attack = 0.06f, Decay = 0.2f, Sustain = 0.7f, Release = 0.3f, Gain = 0.1f,
                Voices = 2, DetuneCents = 6, VibratoRate = 5, VibratoCents = 10, VibratoDelay = 0.1f,
            });
        }

        return Finish(buffer, 0.001f, 0.04f);
    }

    public float[] Tick()
    {
        var buffer = _synth.CreateBuffer(0.04f);
        // Ten half-lives of 4 ms fill the 40 ms buffer; the 6 ms layer after it would need 60 ms
        // and is cut.
        AddPlucked(buffer, 0, 2300, 0.004f, 0.6f, Waveform.Sine);
        AddPlucked(buffer, 0, 1150, 0.006f, 0.3f, Waveform.Triangle);
        AddNoiseBurst(buffer, 0, 0.0015f, 0.2f, 3000, highPass: true, seed: 3);
        return Finish(buffer, 0.0003f, 0.004f);
    }

    private float[] Finish(float[] buffer, float fadeIn, float fadeOut)
    {
        // Fading comes first so that the peak is measured on the final shape. The other way round,
        // a peak lying inside a fade would be lowered afterwards and the sound would miss
        // TargetPeak.
        SignalOps.Fade(buffer, _synth.ToSamples(fadeIn), _synth.ToSamples(fadeOut));
        SignalOps.Normalise(buffer, TargetPeak);
        return buffer;
    }

    // Brass: detuned saws whose filter starts bright and settles, with a slightly soft attack.
    private void AddBrass(float[] buffer, float start, float frequency, float duration, float release, float gain)
    {
        // Cutoffs scale with pitch so that high and low notes are equally bright: 392 Hz starts at
        // 2352 Hz and settles at 980 Hz. Vibrato is kept for notes over 0.3 s, because its 0.15 s
        // delay plus an equal fade-in reach full depth only then.
        _synth.AddTone(buffer, start, new ToneSettings
        {
            Waveform = Waveform.Saw, Frequency = frequency, Duration = duration,
            Attack = 0.012f, Decay = 0.15f, Sustain = 0.75f, Release = release, Gain = gain,
            Voices = 3, DetuneCents = 9, Cutoff = frequency * 6, CutoffEnd = frequency * 2.5f, Resonance = 1.1f,
            VibratoRate = 5.5f, VibratoCents = duration > 0.3f ? 16 : 0, VibratoDelay = 0.15f,
        });
    }

    private void AddPlucked(float[] buffer, float start, float frequency, float halfLife, float gain, Waveform waveform)
    {
        var offset = _synth.ToSamples(start);
        var oscillator = new Oscillator(waveform);
        var envelope = new DecayEnvelope(0.0003f, halfLife, Rate);
        // Ten half-lives bring the level down to 1/1024, about -60 dB. A start past the buffer
        // gives a negative length and adds nothing.
        var length = Math.Min(_synth.ToSamples(halfLife * 10), buffer.Length - offset);
        var increment = frequency / Rate;
        for (var i = 0; i < length; i++) buffer[offset + i] += oscillator.Next(increment) * envelope.Next() * gain;
    }

    private void AddNoiseBurst(float[] buffer, float start, float halfLife, float gain, float cutoff, bool highPass, uint seed)
    {
        var offset = _synth.ToSamples(start);
        var noise = new NoiseSource(seed);
        // The flag decides which side of the cutoff survives: above it for thin clicks, below it
        // for duller ones.
        var filter = highPass ? OnePoleFilter.HighPass(cutoff, Rate) : OnePoleFilter.LowPass(cutoff, Rate);
        var envelope = new DecayEnvelope(0.0005f, halfLife, Rate);
        var length = Math.Min(_synth.ToSamples(halfLife * 10), buffer.Length - offset);
        for (var i = 0; i < length; i++) buffer[offset + i] += filter.Process(noise.NextWhite()) * envelope.Next() * gain;
    }

    private void AddLatch(float[] buffer, float start, float frequency)
    {
        // The seed follows the pitch, so the two latches in Unlock (1900 and 1250) draw on
        // differently seeded noise, yet keep the same seeds on every render.
        AddNoiseBurst(buffer, start, 0.002f, 0.3f, 2500, highPass: true, seed: (uint)frequency);
        AddPlucked(buffer, start, frequency, 0.006f, 0.35f, Waveform.Sine);
        AddPlucked(buffer, start, frequency * 0.5f, 0.01f, 0.2f, Waveform.Triangle);
    }

    // The body of the explosion: white noise under a closing low pass, over a brown-noise rumble.
    private void AddBlast(float[] buffer)
    {
        var noise = new NoiseSource(0xB1A57u);
        var filter = new StateVariableFilter(6000, 0.9f, Rate);
        var rumble = OnePoleFilter.LowPass(260, Rate);
        var fast = new DecayEnvelope(0.003f, 0.07f, Rate);
        var slow = new DecayEnvelope(0.01f, 0.22f, Rate);
        var cutoff = 6000f;
        // Per-sample factor that takes the cutoff from 6000 to 140 Hz in 0.9 s. The buffer lasts
        // 1.15 s, so the lower limit in the loop holds 140 Hz for the remainder.
        var closing = DeterministicMath.Pow(140f / 6000f, 1f / (0.9f * Rate));
        for (var i = 0; i < buffer.Length; i++)
        {
            // Setting the filter computes a tangent, so it is done every 16 samples, while the
            // cutoff itself moves on every sample.
            if ((i & 15) == 0) filter.Set(cutoff, 0.9f);
            cutoff = MathF.Max(140f, cutoff * closing);
            var hiss = filter.Process(noise.NextWhite());
            var low = rumble.Process(noise.NextBrown());
            // Read once and shared by hiss and rumble, since Next steps the envelope; a second
            // call per sample would run it down twice as fast.
            var body = slow.Next();
            buffer[i] += hiss * (0.55f * fast.Next() + 0.35f * body) + low * 0.7f * body;
        }
    }

    // Debris: sparse, fading snaps scattered after the blast, at places drawn from a fixed seed.
    private void AddCrackles(float[] buffer)
    {
        // Each pass draws twice, first the place and then the noise seed, so an added or reordered
        // draw changes all the snaps after it.
        var random = new XorShift32(0xC4AC7u);
        for (var n = 0; n < 14; n++)
        {
            var at = 0.05f + (random.NextUInt() % 1000) / 1000f * 0.55f;
            // Falls from about 0.20 at 0.05 s to 0.03 near 0.6 s, the latest place; dividing by
            // 0.7 keeps it above zero.
            var gain = 0.22f * (1 - at / 0.7f);
            AddNoiseBurst(buffer, at, 0.003f, gain, 1800, highPass: true, seed: random.NextUInt());
        }
    }
}
