/*
 * Checks the building blocks of the synthesizer one at a time: oscillators, envelope, filter and
 * soft clipping. Each test feeds in a signal whose right answer follows from simple arithmetic and
 * measures the output by peak, mean or zero crossings. No sound files or shared state are
 * involved.
 */
using Contrail.Game.Content.Audio;

namespace Contrail.Game.Tests.Content;

public sealed class SoundSynthTests
{
    private const int Rate = 44100;

    public static TheoryData<Waveform, float> Shapes => new()
    {
        { Waveform.Sine, 0.5f },
        { Waveform.Triangle, 0.5f },
        { Waveform.Saw, 0.5f },
        { Waveform.Square, 0.5f },
        { Waveform.Square, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void OscillatorsHoldPitchWithoutOffset(Waveform waveform, float pulseWidth)
    {
        // 441 Hz at 44100 samples per second is exactly 100 samples per cycle, so one second
        // should hold 441 rising zero crossings, give or take one at the ends.
        const double frequency = 441;
        var oscillator = new Oscillator(waveform, pulseWidth);
        var samples = new float[Rate];
        for (var i = 0; i < samples.Length; i++) samples[i] = oscillator.Next(frequency / Rate);

        var mean = 0.0;
        var rises = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            mean += samples[i];
            if (i > 0 && samples[i - 1] < 0 && samples[i] >= 0) rises++;
        }

        Assert.InRange(rises, 440, 442);
        // A plain pulse between -1 and 1 that is high for 0.2 of the time averages -0.6, so it has
        // to be centred to pass. Its high level then reaches 1.6, which is why the peak limit
        // below is above 1.
        Assert.InRange(mean / samples.Length, -0.01, 0.01);
        Assert.InRange(SignalOps.Peak(samples), 0.9f, 1.7f);
    }

    [Fact]
    public void FastSineMatchesTheLibrarySine()
    {
        for (var i = 0; i < 4096; i++)
        {
            // The phase is given in whole turns, not radians, and runs from 0 to just under 1.
            var t = i / 4096f;
            Assert.Equal(Math.Sin(2 * Math.PI * t), Oscillator.Sine(t), 1e-5);
        }
    }

    [Fact]
    public void EnvelopeEndsSilentWithinTheLengthItReports()
    {
        var envelope = new AdsrEnvelope(0.01f, 0.05f, 0.6f, 0.2f, Rate);
        // The gate of 4410 samples lasts 0.1 s, longer than attack and decay together at 0.06 s,
        // so the envelope is holding its sustain level of 0.6 when the gate closes.
        var gate = Rate / 10;
        envelope.Start(gate);
        var values = new float[envelope.LengthFor(gate)];
        for (var i = 0; i < values.Length; i++) values[i] = envelope.Next();

        Assert.Equal(1f, values.Max());
        Assert.Equal(0.6f, values[gate - 1], 0.01f);
        Assert.True(envelope.IsFinished);
        Assert.Equal(0f, values[^1]);
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
    }

    [Fact]
    public void LowPassKeepsLowsAndCutsHighs()
    {
        Assert.InRange(GainAt(200), 0.9f, 1.1f);
        Assert.InRange(GainAt(8000), 0f, 0.05f);
        // Resonance lifts the cutoff itself.
        Assert.True(GainAt(1000, resonance: 4f) > 2f);
    }

    [Fact]
    public void SoftClipKeepsFullScaleAndSquashesOnlyTheTop()
    {
        var ramp = new float[201];
        for (var i = 0; i < ramp.Length; i++) ramp[i] = (i - 100) / 100f;
        SignalOps.SoftClip(ramp, 1.5f);
        // The curve must keep rising strictly: a hard clip would make neighbouring values equal
        // near the top.
        for (var i = 1; i < ramp.Length; i++) Assert.True(ramp[i] > ramp[i - 1]);
        Assert.Equal(-1f, ramp[0], 1e-4f);
        Assert.Equal(0f, ramp[100]);
        Assert.Equal(1f, ramp[^1], 1e-4f);
        // Quiet material is lifted a little relative to the peaks: that is the compression.
        Assert.True(ramp[110] > 0.1f);
    }

    /// <summary>
    /// The input sine peaks at 1, so the output's peak is the gain itself. Only the second half is
    /// measured, giving the filter an eighth of a second to settle after its start.
    /// </summary>
    private static float GainAt(float frequency, float resonance = 0.707f)
    {
        var filter = new StateVariableFilter(1000, resonance, Rate);
        var oscillator = new Oscillator(Waveform.Sine);
        var output = new float[Rate / 4];
        for (var i = 0; i < output.Length; i++) output[i] = filter.Process(oscillator.Next(frequency / Rate));
        return SignalOps.Peak(output.AsSpan(output.Length / 2));
    }
}
