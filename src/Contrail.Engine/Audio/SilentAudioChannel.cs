namespace Contrail.Engine.Audio;

/// <summary>
/// A voice that makes no sound but keeps the state a real one would: the assigned clip's time runs on with
/// the real time the backend is given, a clip that does not loop ends after its length, and each play-once
/// sound counts as sounding until its own length has passed. Pause holds the assigned clip and the play-once
/// sounds sounding at that moment (a play-once started while paused still sounds); resume lets them go on;
/// stop ends them all.
/// </summary>
public sealed class SilentAudioChannel : IAudioChannel
{
    // Room for a burst of sounds at once, so that playing them allocates nothing.
    private readonly List<OneShot> _oneShots = new(32);
    private float _volume = 1f;
    private bool _started;

    public SilentAudioChannel(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The assigned clip, kept after it ends or is stopped, as a real source keeps it.</summary>
    public AudioClip? Clip { get; private set; }

    public bool Looping { get; private set; }

    /// <summary>True while the assigned clip sounds; false while it is paused.</summary>
    public bool IsPlaying => _started && !IsPaused;

    public bool IsPaused { get; private set; }
    public float Time { get; private set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Muted { get; set; }

    /// <summary>Play-once sounds started on this channel whose length has not yet passed (paused ones too).</summary>
    public int OneShotsSounding => _oneShots.Count;

    public void Play(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Clip = clip;
        Looping = loop;
        Time = 0f;
        IsPaused = false;
        _started = clip.Length > 0f;
    }

    public void Pause()
    {
        if (IsPaused || (!_started && _oneShots.Count == 0)) return;
        IsPaused = true;
        for (int i = 0; i < _oneShots.Count; i++) _oneShots[i] = _oneShots[i] with { Paused = true };
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        for (int i = 0; i < _oneShots.Count; i++) _oneShots[i] = _oneShots[i] with { Paused = false };
    }

    public void Stop()
    {
        _started = false;
        IsPaused = false;
        Time = 0f;
        _oneShots.Clear();
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Length > 0f) _oneShots.Add(new OneShot(clip.Length, false));
    }

    /// <summary>Lets real seconds pass for everything this channel sounds.</summary>
    public void Advance(float realDelta)
    {
        if (!(realDelta > 0f)) return;

        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (shot.Paused) continue;
            float left = shot.SecondsLeft - realDelta;
            if (left <= 0f) _oneShots.RemoveAt(i);
            else _oneShots[i] = shot with { SecondsLeft = left };
        }

        if (!_started || IsPaused || Clip is null) return;
        float length = Clip.Length;
        float time = Time + realDelta;
        if (time < length)
        {
            Time = time;
        }
        else if (Looping)
        {
            Time = time % length;
        }
        else
        {
            _started = false;
            Time = 0f;
        }
    }

    private readonly record struct OneShot(float SecondsLeft, bool Paused);
}
