using Contrail.Engine.Assets;

namespace Contrail.Engine.Audio;

/// <summary>Mono PCM samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public object? BackendHandle { get; set; }
}
