using Contrail.Engine.Audio;
using Raylib_cs;

namespace Contrail.Desktop.Platform;

/// <summary>
/// A channel on the device: the assigned clip is fed into a raylib audio stream buffer by buffer from
/// Update, wrapping round for a loop without a gap; play-once sounds go to the clip's voices. Pause holds
/// the assigned clip and the play-once sounds sounding at that moment; stop ends them all.
/// </summary>
public sealed class RaylibAudioChannel : IAudioChannel
{
    private readonly RaylibAudioBackend backend;
    private readonly short[] buffer = new short[RaylibAudioBackend.StreamBufferFrames];
    // Room for many clips' voices at once from the start: a first play-once sound must not grow the list.
    private readonly List<RaylibVoice> voices = new(4 * RaylibAudioBackend.MaxVoicesPerClip);
    private AudioStream stream;
    private bool hasStream;
    private int streamRate;
    private RaylibClip? clip;
    private bool loop;
    private bool started;
    private bool fedToEnd;
    private int cursor;
    private float volume = 1f;
    private bool muted;

    internal RaylibAudioChannel(RaylibAudioBackend backend, string name)
    {
        this.backend = backend;
        Name = name;
    }

    public string Name { get; }

    /// <summary>True while the assigned clip sounds; false while it is paused.</summary>
    public bool IsPlaying => started && !IsPaused;

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the assigned clip, counted by the real time given to Update.</summary>
    public float Time { get; private set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolume();
        }
    }

    public void Play(AudioClip audioClip, bool looping)
    {
        ArgumentNullException.ThrowIfNull(audioClip);
        if (backend.IsDisposed) return;

        clip = backend.Upload(audioClip);
        loop = looping;
        started = false;
        IsPaused = false;
        Time = 0f;
        cursor = 0;
        fedToEnd = false;
        if (hasStream) Raylib.StopAudioStream(stream);
        if (clip.Pcm.Length == 0 || !EnsureStream(clip.SampleRate)) return;

        started = true;
        Feed();
        ApplyVolume();
        Raylib.PlayAudioStream(stream);
    }

    public void Pause()
    {
        if (backend.IsDisposed || IsPaused || (!started && voices.Count == 0)) return;
        IsPaused = true;
        if (started) Raylib.PauseAudioStream(stream);
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.Owner == this && Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.PauseSound(voice.Sound);
                voice.HeldByPause = true;
            }
        }
    }

    public void Resume()
    {
        if (backend.IsDisposed || !IsPaused) return;
        IsPaused = false;
        if (started) Raylib.ResumeAudioStream(stream);
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.Owner == this && voice.HeldByPause)
            {
                voice.HeldByPause = false;
                Raylib.ResumeSound(voice.Sound);
            }
        }
    }

    public void Stop()
    {
        if (backend.IsDisposed) return;
        started = false;
        IsPaused = false;
        Time = 0f;
        if (hasStream) Raylib.StopAudioStream(stream);
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.Owner != this) continue;
            Raylib.StopSound(voice.Sound);
            voice.HeldByPause = false;
            voice.Owner = null;
        }
        voices.Clear();
    }

    public void PlayOneShot(AudioClip audioClip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(audioClip);
        if (backend.IsDisposed) return;

        var voice = backend.Upload(audioClip).TakeVoice(RaylibAudioBackend.MaxVoicesPerClip);
        if (voice is null) return;
        if (voice.Owner != this) voices.Add(voice);
        voice.Owner = this;
        voice.HeldByPause = false;
        voice.VolumeScale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        voice.StartedSerial = backend.NextSerial();
        Raylib.SetSoundVolume(voice.Sound, VoiceVolume(voice));
        Raylib.PlaySound(voice.Sound);
    }

    internal void Update(float realDelta)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            if (voice.Owner != this) voices.RemoveAt(i);
            else if (!voice.IsBusy)
            {
                voice.Owner = null;
                voices.RemoveAt(i);
            }
        }

        if (!started || IsPaused || clip is null) return;
        if (realDelta > 0f)
        {
            float time = Time + realDelta;
            if (time < clip.Length)
            {
                Time = time;
            }
            else if (loop)
            {
                Time = time % clip.Length;
            }
            else
            {
                // The stream plays silence once its data is spent; it is stopped at the next Play or Stop.
                started = false;
                Time = 0f;
                return;
            }
        }
        Feed();
    }

    /// <summary>Holds the stream and the play-once sounds that sound now, apart from the game's own pause.</summary>
    internal void Suspend()
    {
        if (started && !IsPaused) Raylib.PauseAudioStream(stream);
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.Owner == this && !voice.HeldByPause && Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.PauseSound(voice.Sound);
                voice.HeldBySuspend = true;
            }
        }
    }

    internal void EndSuspend()
    {
        if (started && !IsPaused) Raylib.ResumeAudioStream(stream);
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            if (voice.Owner == this && voice.HeldBySuspend)
            {
                voice.HeldBySuspend = false;
                Raylib.ResumeSound(voice.Sound);
            }
        }
    }

    /// <summary>Frees the stream; the backend calls this before it closes the device.</summary>
    internal void Release()
    {
        if (hasStream)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            hasStream = false;
        }
        voices.Clear();
        started = false;
    }

    private bool EnsureStream(int sampleRate)
    {
        if (hasStream && streamRate == sampleRate) return true;
        if (hasStream)
        {
            Raylib.UnloadAudioStream(stream);
            hasStream = false;
        }

        stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            backend.Log($"Audio: could not open a stream for channel '{Name}'");
            return false;
        }
        hasStream = true;
        streamRate = sampleRate;
        return true;
    }

    /// <summary>Refills every stream buffer the device has finished with.</summary>
    private unsafe void Feed()
    {
        if (clip is null) return;
        short[] pcm = clip.Pcm;
        while (!fedToEnd && Raylib.IsAudioStreamProcessed(stream))
        {
            int filled = 0;
            while (filled < buffer.Length)
            {
                if (cursor >= pcm.Length)
                {
                    if (!loop)
                    {
                        Array.Clear(buffer, filled, buffer.Length - filled);
                        fedToEnd = true;
                        break;
                    }
                    cursor = 0;
                }
                int take = Math.Min(pcm.Length - cursor, buffer.Length - filled);
                Array.Copy(pcm, cursor, buffer, filled, take);
                cursor += take;
                filled += take;
            }
            if (!loop && cursor >= pcm.Length) fedToEnd = true;

            fixed (short* data = buffer)
            {
                Raylib.UpdateAudioStream(stream, data, buffer.Length);
            }
        }
    }

    private float VoiceVolume(RaylibVoice voice) => muted ? 0f : Math.Min(1f, volume * voice.VolumeScale);

    private void ApplyVolume()
    {
        if (backend.IsDisposed) return;
        if (hasStream) Raylib.SetAudioStreamVolume(stream, muted ? 0f : volume);
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].Owner == this) Raylib.SetSoundVolume(voices[i].Sound, VoiceVolume(voices[i]));
        }
    }
}
