using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Audio;

/// <summary>Exponential glide between two frequencies, which the ear hears as an even slide in pitch.</summary>
public sealed class PitchSweep
{
    private readonly double _end;
    private readonly double _ratio;
    private readonly bool _rising;
    private double _current;

    public PitchSweep(float startHz, float endHz, float seconds, int sampleRate)
    {
        _current = startHz;
        _end = endHz;
        _rising = endHz >= startHz;
        var samples = Math.Max(1.0, seconds * sampleRate);
        _ratio = DeterministicMath.Pow(endHz / (double)startHz, 1.0 / samples);
    }

    /// <summary>Frequency for this sample; holds at the end frequency once the glide is over.</summary>
    public double Next()
    {
        var value = _current;
        var next = _current * _ratio;
        _current = _rising ? Math.Min(next, _end) : Math.Max(next, _end);
        return value;
    }
}
