namespace Contrail.Engine.Audio;

/// <summary>A silent channel that writes every call it gets into its backend's record.</summary>
public sealed class RecordingAudioChannel : IAudioChannel
{
    private readonly RecordingAudioBackend backend;
    private readonly SilentAudioChannel inner;

    internal RecordingAudioChannel(RecordingAudioBackend backend, string name)
    {
        this.backend = backend;
        inner = new SilentAudioChannel(name);
    }

    public string Name => inner.Name;
    public AudioClip? Clip => inner.Clip;
    public bool IsPlaying => inner.IsPlaying;
    public bool IsPaused => inner.IsPaused;
    public float Time => inner.Time;

    public float Volume
    {
        get => inner.Volume;
        set
        {
            if (inner.Volume == value) return;
            inner.Volume = value;
            backend.Record(Name, AudioAction.Volume, null, 1f, false, inner.Muted, value);
        }
    }

    public bool Muted
    {
        get => inner.Muted;
        set => inner.Muted = value;
    }

    /// <summary>Play-once sounds started on this channel whose length has not yet passed.</summary>
    public int OneShotsSounding => inner.OneShotsSounding;

    public void Play(AudioClip clip, bool loop)
    {
        inner.Play(clip, loop);
        backend.Record(Name, AudioAction.Play, clip.Name, 1f, loop, inner.Muted, inner.Volume);
    }

    public void Pause()
    {
        inner.Pause();
        backend.Record(Name, AudioAction.Pause, null, 1f, false, inner.Muted, inner.Volume);
    }

    public void Resume()
    {
        inner.Resume();
        backend.Record(Name, AudioAction.Resume, null, 1f, false, inner.Muted, inner.Volume);
    }

    public void Stop()
    {
        inner.Stop();
        backend.Record(Name, AudioAction.Stop, null, 1f, false, inner.Muted, inner.Volume);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        inner.PlayOneShot(clip, volumeScale);
        backend.Record(Name, AudioAction.OneShot, clip.Name, volumeScale, false, inner.Muted, inner.Volume * volumeScale);
    }

    internal void Advance(float realDelta) => inner.Advance(realDelta);
}
