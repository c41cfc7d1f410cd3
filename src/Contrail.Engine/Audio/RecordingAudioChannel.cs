/*
 * Passes each call to an inner SilentAudioChannel, which keeps the playback state, then adds an
 * entry to the backend's record. As the state changes first, an entry carries the mute flag and
 * volume that hold after the call. Setting Muted and advancing time leave no entry of their own.
 */
namespace Contrail.Engine.Audio;

/// <summary>A silent channel that writes every call it gets into its backend's record.</summary>
public sealed class RecordingAudioChannel : IAudioChannel
{
    private readonly RecordingAudioBackend _backend;
    private readonly SilentAudioChannel _inner;

    internal RecordingAudioChannel(RecordingAudioBackend backend, string name)
    {
        _backend = backend;
        _inner = new SilentAudioChannel(name);
    }

    public string Name => _inner.Name;
    public AudioClip? Clip => _inner.Clip;
    public bool IsPlaying => _inner.IsPlaying;
    public bool IsPaused => _inner.IsPaused;
    public float Time => _inner.Time;

    public float Volume
    {
        get => _inner.Volume;
        set
        {
            // AudioSource sets the volume each time it fetches its channel, so without this check
            // an unchanged volume would add an entry before every play.
            if (_inner.Volume == value) return;
            _inner.Volume = value;
            _backend.Record(Name, AudioAction.Volume, null, 1f, false, _inner.Muted, value);
        }
    }

    public bool Muted
    {
        get => _inner.Muted;
        set => _inner.Muted = value;
    }

    /// <summary>Play-once sounds started on this channel whose length has not yet passed.</summary>
    public int OneShotsSounding => _inner.OneShotsSounding;

    public void Play(AudioClip clip, bool loop)
    {
        _inner.Play(clip, loop);
        _backend.Record(Name, AudioAction.Play, clip.Name, 1f, loop, _inner.Muted, _inner.Volume);
    }

    public void Pause()
    {
        _inner.Pause();
        // Noted even when the inner channel ignored the pause because nothing was sounding.
        _backend.Record(Name, AudioAction.Pause, null, 1f, false, _inner.Muted, _inner.Volume);
    }

    public void Resume()
    {
        _inner.Resume();
        _backend.Record(Name, AudioAction.Resume, null, 1f, false, _inner.Muted, _inner.Volume);
    }

    public void Stop()
    {
        _inner.Stop();
        _backend.Record(Name, AudioAction.Stop, null, 1f, false, _inner.Muted, _inner.Volume);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        _inner.PlayOneShot(clip, volumeScale);
        // Volume 0.5 at scale 0.4 is noted as gain 0.2; muting does not lower it, as the flag is
        // noted separately.
        _backend.Record(Name, AudioAction.OneShot, clip.Name, volumeScale, false, _inner.Muted, _inner.Volume * volumeScale);
    }

    internal void Advance(float realDelta) => _inner.Advance(realDelta);
}
