using Contrail.Engine.Assets;

namespace Contrail.Engine.Audio;

/// <summary>Mono PCM samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip : IAsset
{
    private readonly Task<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
        : this(name, Task.FromResult(samples ?? throw new ArgumentNullException(nameof(samples))), sampleRate)
    {
    }

    /// <summary>
    /// A clip whose samples are still being made, e.g. music rendered on a worker thread while the first
    /// frames are shown. Reading the samples or the length waits for them; <see cref="IsReady"/> does not.
    /// </summary>
    public AudioClip(string name, Task<float[]> samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The samples; waits for them if they are still being made, and rethrows what failed them.</summary>
    public float[] Samples => _samples.GetAwaiter().GetResult();

    public int SampleRate { get; }

    /// <summary>True once the samples are made (or failed to be).</summary>
    public bool IsReady => _samples.IsCompleted;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public object? BackendHandle { get; set; }
}
