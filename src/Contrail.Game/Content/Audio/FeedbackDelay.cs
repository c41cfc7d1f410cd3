using System.Runtime.CompilerServices;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Content.Audio;

/// <summary>An echo whose repeats lose treble as they fade, like a tape delay.</summary>
public sealed class FeedbackDelay
{
    private readonly float _feedback;
    private readonly float _wet;
    private readonly float _damping;

    /// <param name="delaySamples">Time between repeats.</param>
    /// <param name="feedback">Level of each repeat relative to the one before, below 1.</param>
    /// <param name="wet">Level of the first repeat relative to the dry signal.</param>
    /// <param name="dampingHz">Cutoff of the low pass inside the loop.</param>
    public FeedbackDelay(int delaySamples, float feedback, float wet, float dampingHz, int sampleRate)
    {
        if (delaySamples <= 0) throw new ArgumentOutOfRangeException(nameof(delaySamples));
        if (feedback is < 0 or >= 1) throw new ArgumentOutOfRangeException(nameof(feedback));
        DelaySamples = delaySamples;
        _feedback = feedback;
        _wet = wet;
        _damping = 1 - DeterministicMath.Exp(-2 * MathF.PI * dampingHz / sampleRate);
    }

    public int DelaySamples { get; }

    /// <summary>Seconds until the repeats of a sound have died below -60 dB.</summary>
    public float RingSeconds(int sampleRate) =>
        DelaySamples / (float)sampleRate * (1 + DeterministicMath.Log(0.001f / MathF.Max(_wet, 1e-6f)) / DeterministicMath.Log(MathF.Max(_feedback, 1e-6f)));

    /// <summary>Adds the echo of the whole buffer to it, in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] buffer)
    {
        var line = new float[DelaySamples];
        var index = 0;
        var lowPass = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var delayed = line[index];
            var dry = buffer[i];
            lowPass += _damping * (delayed - lowPass);
            line[index] = dry + _feedback * lowPass;
            buffer[i] = dry + _wet * lowPass;
            if (++index == DelaySamples) index = 0;
        }
    }
}
