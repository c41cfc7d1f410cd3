using Contrail.Engine.Core;

namespace Contrail.Engine.Audio;

/// <summary>
/// An audio player on a scene object: one assigned clip (looping or not) with play, pause, resume and stop,
/// and play-once of any clip on top of it at a volume scale.
/// </summary>
public sealed class AudioSource : Component
{
    [NonSerialized] private IAudioChannel? _channel;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    private float _volume = 1f;
    private bool _mute;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_channel is not null) _channel.Volume = value;
        }
    }

    /// <summary>Silences this source, including what already plays.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_channel is not null) _channel.Muted = value;
        }
    }

    private IAudioChannel Channel
    {
        get
        {
            if (_channel is null)
            {
                _channel = World.Audio.CreateChannel(GameObject.Name);
            }
            _channel.Volume = _volume;
            _channel.Muted = _mute;
            return _channel;
        }
    }

    public bool IsPlaying => _channel?.IsPlaying ?? false;
    public bool IsPaused => _channel?.IsPaused ?? false;
    public float PlaybackTime => _channel?.Time ?? 0f;

    /// <summary>Starts the assigned clip from its beginning.</summary>
    public void Play()
    {
        if (Clip is null) return;
        Channel.Play(Clip, Loop);
    }

    public void Pause() => _channel?.Pause();

    /// <summary>Goes on from where <see cref="Pause"/> left the clip.</summary>
    public void UnPause()
    {
        if (_channel is null) return;
        Channel.Resume();
    }

    public void Stop() => _channel?.Stop();

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Channel.PlayOneShot(clip, volumeScale);

    protected internal override void OnDisable() => _channel?.Stop();
}
