/*
 * Plays one assigned clip at a time, plus overlapping play-once sounds, on raylib's device. Play
 * gets the clip's 16-bit samples through the backend, opens or reuses a stream and fills it; from
 * then on Update has to keep being called, because it moves the clock, refills spent buffers and
 * lets go of finished voices. Voices belong to clips and can pass from one channel to another, so
 * a voice's Owner, not its place in the list here, decides whether this channel may touch it. The
 * game's pause and the host's suspend are separate holds, so ending one does not undo the other.
 */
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
    private readonly RaylibAudioBackend _backend;
    private readonly short[] _buffer = new short[RaylibAudioBackend.StreamBufferFrames];
    // Room for many clips' voices at once from the start: a first play-once sound must not grow the list.
    private readonly List<RaylibVoice> _voices = new(4 * RaylibAudioBackend.MaxVoicesPerClip);
    private AudioStream _stream;
    private bool _hasStream;
    private int _streamRate;
    private RaylibClip? _clip;
    private bool _loop;
    /// <summary>
    /// Stays true through a pause; Stop, the end of a clip that does not loop, and a Play that
    /// could not start leave it false.
    /// </summary>
    private bool _started;
    /// <summary>
    /// Set once the last sample is handed over, which is earlier than the moment it is heard.
    /// </summary>
    private bool _fedToEnd;
    /// <summary>
    /// Index of the next sample to feed; it runs ahead of Time by what is queued in the stream.
    /// </summary>
    private int _cursor;
    private float _volume = 1f;
    private bool _muted;

    internal RaylibAudioChannel(RaylibAudioBackend backend, string name)
    {
        _backend = backend;
        Name = name;
    }

    public string Name { get; }

    /// <summary>True while the assigned clip sounds; false while it is paused.</summary>
    public bool IsPlaying => _started && !IsPaused;

    /// <summary>
    /// Can be true with no clip assigned, when only play-once sounds were held.
    /// </summary>
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the assigned clip, counted by the real time given to Update.</summary>
    public float Time { get; private set; }

    public float Volume
    {
        get => _volume;
        set
        {
            // Math.Clamp lets NaN through, hence the separate test.
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            ApplyVolume();
        }
    }

    public void Play(AudioClip audioClip, bool looping)
    {
        ArgumentNullException.ThrowIfNull(audioClip);
        if (_backend.IsDisposed) return;

        _clip = _backend.Upload(audioClip);
        _loop = looping;
        _started = false;
        IsPaused = false;
        Time = 0f;
        _cursor = 0;
        _fedToEnd = false;
        // Stopping also marks the stream's buffers as free, so Feed can refill them from the new
        // clip's start.
        if (_hasStream) Raylib.StopAudioStream(_stream);
        if (_clip.Pcm.Length == 0 || !EnsureStream(_clip.SampleRate)) return;

        _started = true;
        // Buffers are filled before the stream starts, so it opens with the clip and not with
        // silence. The volume is set again because EnsureStream may have made a new stream.
        Feed();
        ApplyVolume();
        Raylib.PlayAudioStream(_stream);
    }

    public void Pause()
    {
        if (_backend.IsDisposed || IsPaused || (!_started && _voices.Count == 0)) return;
        IsPaused = true;
        if (_started) Raylib.PauseAudioStream(_stream);
        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.Owner == this && Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.PauseSound(voice.Sound);
                // A paused sound reports as not playing, so without this flag the voice would look
                // free and be taken for another sound.
                voice.HeldByPause = true;
            }
        }
    }

    public void Resume()
    {
        if (_backend.IsDisposed || !IsPaused) return;
        IsPaused = false;
        if (_started) Raylib.ResumeAudioStream(_stream);
        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.Owner == this && voice.HeldByPause)
            {
                voice.HeldByPause = false;
                Raylib.ResumeSound(voice.Sound);
            }
        }
    }

    public void Stop()
    {
        if (_backend.IsDisposed) return;
        _started = false;
        IsPaused = false;
        Time = 0f;
        if (_hasStream) Raylib.StopAudioStream(_stream);
        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            // Another channel may have taken this voice since; stopping it would cut off that
            // channel's sound.
            if (voice.Owner != this) continue;
            Raylib.StopSound(voice.Sound);
            voice.HeldByPause = false;
            // PlayOneShot lists a voice only when its Owner is not this channel, so an Owner left
            // here would keep a reused voice off the cleared list.
            voice.Owner = null;
        }
        _voices.Clear();
    }

    public void PlayOneShot(AudioClip audioClip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(audioClip);
        if (_backend.IsDisposed) return;

        var voice = _backend.Upload(audioClip).TakeVoice(RaylibAudioBackend.MaxVoicesPerClip);
        if (voice is null) return;
        // Tested before Owner changes: a voice this channel still owns is already listed.
        if (voice.Owner != this) _voices.Add(voice);
        voice.Owner = this;
        voice.HeldByPause = false;
        voice.VolumeScale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        voice.StartedSerial = _backend.NextSerial();
        Raylib.SetSoundVolume(voice.Sound, VoiceVolume(voice));
        Raylib.PlaySound(voice.Sound);
    }

    internal void Update(float realDelta)
    {
        // Runs backwards so that RemoveAt skips no entry, and before the pause check, so finished
        // voices are freed during a pause too.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (voice.Owner != this) _voices.RemoveAt(i);
            else if (!voice.IsBusy)
            {
                voice.Owner = null;
                _voices.RemoveAt(i);
            }
        }

        if (!_started || IsPaused || _clip is null) return;
        if (realDelta > 0f)
        {
            float time = Time + realDelta;
            if (time < _clip.Length)
            {
                Time = time;
            }
            else if (_loop)
            {
                // The remainder keeps the overshoot: in a 2 s loop, 1.9 s plus 0.3 s gives 0.2 s.
                Time = time % _clip.Length;
            }
            else
            {
                // The stream plays silence once its data is spent; it is stopped at the next Play or Stop.
                _started = false;
                Time = 0f;
                return;
            }
        }
        Feed();
    }

    /// <summary>Holds the stream and the play-once sounds that sound now, apart from the game's own pause.</summary>
    internal void Suspend()
    {
        // A stream the game has already paused is left alone, and EndSuspend likewise leaves it
        // paused.
        if (_started && !IsPaused) Raylib.PauseAudioStream(_stream);
        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
            if (voice.Owner == this && !voice.HeldByPause && Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.PauseSound(voice.Sound);
                voice.HeldBySuspend = true;
            }
        }
    }

    internal void EndSuspend()
    {
        if (_started && !IsPaused) Raylib.ResumeAudioStream(_stream);
        for (int i = 0; i < _voices.Count; i++)
        {
            var voice = _voices[i];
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
        if (_hasStream)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _hasStream = false;
        }
        // The voices' sounds are not freed here; their clips unload them afterwards.
        _voices.Clear();
        _started = false;
    }

    private bool EnsureStream(int sampleRate)
    {
        if (_hasStream && _streamRate == sampleRate) return true;
        if (_hasStream)
        {
            Raylib.UnloadAudioStream(_stream);
            // Cleared before loading, so after a failure no call uses the freed stream and the
            // next Play tries again.
            _hasStream = false;
        }

        _stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            _backend.Log($"Audio: could not open a stream for channel '{Name}'");
            return false;
        }
        _hasStream = true;
        _streamRate = sampleRate;
        return true;
    }

    /// <summary>Refills every stream buffer the device has finished with.</summary>
    private unsafe void Feed()
    {
        if (_clip is null) return;
        short[] pcm = _clip.Pcm;
        // Needs at least one sample: with an empty looping clip the inner loop would never end,
        // which Play rules out.
        while (!_fedToEnd && Raylib.IsAudioStreamProcessed(_stream))
        {
            int filled = 0;
            while (filled < _buffer.Length)
            {
                if (_cursor >= pcm.Length)
                {
                    if (!_loop)
                    {
                        // The buffer still holds earlier samples, so the rest is silenced: a
                        // 5000-sample clip puts 904 in its second buffer, followed by 3192 zeros.
                        Array.Clear(_buffer, filled, _buffer.Length - filled);
                        _fedToEnd = true;
                        break;
                    }
                    // Wrapping inside the buffer closes the loop without a gap; a 1000-sample loop
                    // is copied four times, then its first 96 samples.
                    _cursor = 0;
                }
                int take = Math.Min(pcm.Length - _cursor, _buffer.Length - filled);
                Array.Copy(pcm, _cursor, _buffer, filled, take);
                _cursor += take;
                filled += take;
            }
            // Catches a clip that ends exactly on a buffer's edge, such as 8192 samples, which
            // would otherwise be followed by a buffer of pure silence.
            if (!_loop && _cursor >= pcm.Length) _fedToEnd = true;

            fixed (short* data = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, data, _buffer.Length);
            }
        }
    }

    /// <summary>
    /// A scale above 1 can lift a quiet channel, but the product stops at 1: volume 0.5 gives 0.75
    /// at scale 1.5 and 1 at scale 3.
    /// </summary>
    private float VoiceVolume(RaylibVoice voice) => _muted ? 0f : Math.Min(1f, _volume * voice.VolumeScale);

    private void ApplyVolume()
    {
        if (_backend.IsDisposed) return;
        if (_hasStream) Raylib.SetAudioStreamVolume(_stream, _muted ? 0f : _volume);
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Owner == this) Raylib.SetSoundVolume(_voices[i].Sound, VoiceVolume(_voices[i]));
        }
    }
}
