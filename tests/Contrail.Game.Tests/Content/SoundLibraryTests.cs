/*
 * Checks the finished sound clips as data: level, length, quiet ends, a smooth loop and repeatable
 * rendering. The class fixture renders the library once and the tests share that copy, so they
 * must not change its samples. Two tests render the library again, once at the default rate to
 * compare bit for bit and once at half the rate to compare durations.
 */
using Contrail.Engine.Audio;
using Contrail.Game.Content.Audio;

namespace Contrail.Game.Tests.Content;

public sealed class SoundLibraryTests : IClassFixture<SoundLibraryFixture>
{
    private readonly SoundLibrary _library;

    public SoundLibraryTests(SoundLibraryFixture fixture)
    {
        _library = fixture.Library;
    }

    public static TheoryData<string, float, float> Effects => new()
    {
        // Name, shortest and longest sensible length in seconds.
        { "buttonClick", 0.02f, 0.15f },
        { "coin", 0.2f, 0.6f },
        { "protector", 0.4f, 0.7f },
        { "gameOver", 0.8f, 1.4f },
        { "rewarded", 1f, 1.5f },
        { "unlock", 0.6f, 1f },
        { "tick", 0.01f, 0.06f },
    };

    [Fact]
    public void EveryClipIsAudibleFiniteAndWithinFullScale()
    {
        string[] names = ["buttonClick", "coin", "protector", "gameOver", "rewarded", "unlock", "tick", "background"];
        // Compares the order as well as the names, so adding or moving a clip means updating this
        // list.
        Assert.Equal(names, _library.All.Select(c => c.Name));
        foreach (var clip in _library.All)
        {
            Assert.True(clip.Samples.Length > 0, clip.Name);
            Assert.Equal(44100, clip.SampleRate);
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f, $"{clip.Name}: {s}"));
            var peak = SignalOps.Peak(clip.Samples);
            // Holds the clips to a similar peak level, with some room left below full scale.
            Assert.InRange(peak, 0.6f, 0.75f);
            // A clip that is mostly silence or a lone spike would have a tiny RMS next to its peak.
            Assert.True(SignalOps.Rms(clip.Samples) > peak * 0.05f, $"{clip.Name} is nearly silent");
        }
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectsFadeInAndDecayAwayWithoutAClick(string name, float shortest, float longest)
    {
        var clip = Named(name);
        Assert.InRange(clip.Length, shortest, longest);
        var s = clip.Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts at {s[0]}, ends at {s[^1]}");
        // The sound must have died away by itself, not been chopped off by the closing fade.
        var lastMilliseconds = s.AsSpan(s.Length - clip.SampleRate / 200);
        Assert.True(SignalOps.Rms(lastMilliseconds) < 0.01f * SignalOps.Peak(s), $"{name} is still loud at its end");
    }

    [Fact]
    public void MusicLoopsSeamlesslyForAtLeastThirtySeconds()
    {
        var clip = _library.Background;
        Assert.True(clip.Length >= 30f, $"loop is {clip.Length} s");
        var s = clip.Samples;
        // Holds the jumps between neighbours inside the clip. The jump from the last sample back
        // to the first is left out and measured separately as the seam.
        var steps = new float[s.Length - 1];
        for (var i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // After sorting, only about one step in a thousand is larger than this value, so the seam
        // has to be no rougher than what the music itself contains.
        var typical = steps[(int)(steps.Length * 0.999)];
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typical, $"seam jump {seam} exceeds the 99.9th percentile step {typical}");
    }

    [Fact]
    public void MusicIsNotAShortPatternRepeated()
    {
        var s = _library.Background.Samples;
        // Treats the loop as 24 equal bars, so the shifts below are only whole bars while the tune
        // keeps that length.
        var barSamples = s.Length / 24;
        var energy = 0.0;
        foreach (var x in s) energy += x * (double)x;
        foreach (var bars in new[] { 1, 2, 4, 8 })
        {
            var shift = bars * barSamples;
            // Sums the squared difference between the loop and itself shifted round. Divided by
            // the energy this is 2 * (1 - r) for a correlation r, so the limit of 0.5 means r must
            // stay below 0.75.
            var difference = 0.0;
            for (var i = 0; i < s.Length; i++)
            {
                var d = s[i] - s[(i + shift) % s.Length];
                difference += d * (double)d;
            }

            // Identical halves would give 0; unrelated music gives about 2.
            Assert.True(difference / energy > 0.5, $"the loop nearly repeats every {bars} bars");
        }
    }

    [Fact]
    public void RenderingIsDeterministic()
    {
        var again = SoundLibrary.Create();
        // Compares exact sample values with no tolerance, so any randomness in the synthesis has
        // to come from a fixed seed.
        for (var c = 0; c < _library.All.Count; c++)
            Assert.True(_library.All[c].Samples.AsSpan().SequenceEqual(again.All[c].Samples), _library.All[c].Name);
    }

    [Fact]
    public void OtherSampleRatesKeepTheSameDurations()
    {
        var low = SoundLibrary.Create(22050);
        for (var c = 0; c < low.All.Count; c++)
        {
            Assert.Equal(22050, low.All[c].SampleRate);
            // Lengths are rounded to whole samples at each rate, so the durations may differ
            // slightly. The tolerance of 0.01 s is about 220 samples at the lower rate.
            Assert.Equal(_library.All[c].Length, low.All[c].Length, 0.01f);
            Assert.All(low.All[c].Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        }
    }

    /// <summary>
    /// Throws if the name is missing or occurs twice, so a renamed clip fails clearly.
    /// </summary>
    private AudioClip Named(string name) => _library.All.Single(c => c.Name == name);
}
