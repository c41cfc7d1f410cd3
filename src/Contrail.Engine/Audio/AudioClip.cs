using Contrail.Engine.Assets;

namespace Contrail.Engine.Audio;

/// <summary>Mono PCM samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip : IAsset
{
    private readonly object _gate = new();
    // Null once let go (see ReleaseSamplesWhenMade): the length stays known, the samples are made again if asked for.
    private Task<float[]>? _samples;
    private readonly Func<float[]>? _remake;
    private int _releasedCount;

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

    /// <summary>
    /// A clip made on a worker thread by <paramref name="make"/>, which can make the same samples again: such a
    /// clip may let go of them (<see cref="ReleaseSamplesWhenMade"/>) and make them anew if they are asked for later.
    /// </summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate = 44100)
        : this(name, Task.Run(make ?? throw new ArgumentNullException(nameof(make))), sampleRate)
    {
        _remake = make;
    }

    public string Name { get; }

    /// <summary>The samples; waits for them if they are still being made, and rethrows what failed them.</summary>
    public float[] Samples
    {
        get
        {
            Task<float[]> task;
            lock (_gate) task = _samples ??= Task.Run(_remake!);
            return task.GetAwaiter().GetResult();
        }
    }

    public int SampleRate { get; }

    /// <summary>True once the samples are made (or failed to be).</summary>
    public bool IsReady
    {
        get
        {
            lock (_gate) return _samples is null || _samples.IsCompleted;
        }
    }

    /// <summary>Length in seconds.</summary>
    public float Length
    {
        get
        {
            lock (_gate)
            {
                if (_samples is null) return _releasedCount / (float)SampleRate;
            }
            return Samples.Length / (float)SampleRate;
        }
    }

    public object? BackendHandle { get; set; }

    /// <summary>True while the samples are let go (see <see cref="ReleaseSamplesWhenMade"/>).</summary>
    public bool SamplesReleased
    {
        get
        {
            lock (_gate) return _samples is null;
        }
    }

    /// <summary>
    /// Lets go of the samples once they are made, for when nothing reads them any more (a sound device keeps a
    /// copy of its own, or there is none): a long clip's samples are megabytes. Only a clip made by a function
    /// does; the length stays known, and a later read of the samples makes them again.
    /// </summary>
    public void ReleaseSamplesWhenMade()
    {
        if (_remake is null) return;
        Task<float[]>? task;
        lock (_gate) task = _samples;
        task?.ContinueWith(made =>
        {
            lock (_gate)
            {
                if (!ReferenceEquals(_samples, made) || !made.IsCompletedSuccessfully) return;
                _releasedCount = made.Result.Length;
                _samples = null;
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
