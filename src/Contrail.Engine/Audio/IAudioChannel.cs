namespace Contrail.Engine.Audio;

/// <summary>One playing voice of a backend: an assigned clip plus any number of play-once sounds on top.</summary>
public interface IAudioChannel
{
    void Play(AudioClip clip, bool loop);
    void Pause();
    void Resume();
    void Stop();

    /// <summary>Plays a clip once on top of whatever this channel plays, at volume × scale.</summary>
    void PlayOneShot(AudioClip clip, float volumeScale);

    bool IsPlaying { get; }
    bool IsPaused { get; }

    /// <summary>Seconds into the assigned clip.</summary>
    float Time { get; }
    float Volume { get; set; }
    bool Muted { get; set; }
}
