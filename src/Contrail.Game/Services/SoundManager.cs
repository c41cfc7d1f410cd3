using Contrail.Engine.Audio;
using Contrail.Engine.Core;

namespace Contrail.Game.Services;

/// <summary>
/// The game's sound service: effects from named slots with a per-sound overlap cap and falling volume, one
/// music track, and the stored sound and music switches. Survives scene loads.
/// </summary>
public sealed class SoundManager : Component
{
    public const string MUTE_PREF_KEY = "MutePreference";
    public const int MUTED = 1;
    public const int UN_MUTED = 0;
    public const string MUSIC_PREF_KEY = "MusicPreference";
    public const int MUSIC_OFF = 0;
    public const int MUSIC_ON = 1;

    public delegate void OnMuteStatusChanged(bool isMuted);
    public delegate void OnMusicStatusChanged(bool isOn);

    public static SoundManager? Instance { get; private set; }

    public static event OnMuteStatusChanged? MuteStatusChanged;
    public static event OnMusicStatusChanged? MusicStatusChanged;

    public int maxSimultaneousSounds = 7;
    public Sound background = new();
    public Sound button = new();
    public Sound coin = new();
    public Sound protector = new();
    public Sound gameOver = new();
    public Sound rewarded = new();
    public Sound unlock = new();
    public Sound tick = new();
    public AudioSource? backgroundAudioSource;
    private AudioSource? _audioSource;

    // A list of plays still holding their place rather than a routine per play: effects come several times a
    // second, and each routine would be garbage.
    [NonSerialized] private readonly List<PendingRelease> _releases = new(32);
    public PlayingState musicState = PlayingState.Stopped;

    // The sources' own levels as the scene set them, before the player's volumes scale them.
    [NonSerialized] private float _effectsLevel = -1f;
    [NonSerialized] private float _musicLevel = -1f;

    /// <summary>One effect slot: its clip and how many of its plays currently count against the cap.</summary>
    [Serializable]
    public sealed class Sound
    {
        public AudioClip? clip;
        public int simultaneousPlayCount;
    }

    public enum PlayingState
    {
        Playing = 0,
        Paused = 1,
        Stopped = 2,
    }

    /// <summary>The effects source: the first audio source on the service's own object.</summary>
    private AudioSource? EffectsSource
    {
        get
        {
            if (_audioSource is null || _audioSource.GameObject.IsDestroyed) _audioSource = GetComponent<AudioSource>();
            return _audioSource;
        }
    }

    protected override void Awake()
    {
        if (!ServiceSingleton.Claim(this, Instance)) return;
        Instance = this;
    }

    protected override void Start() => SetMute(IsMuted());

    /// <summary>Plays an effect; its place under the cap is given back by the service, even if the caller vanishes.</summary>
    public void PlaySound(Sound sound, bool autoScaleVolume = true, float maxVolumeScale = 1f)
    {
        // As with a routine on the service, nothing plays while its object is inactive.
        if (!GameObject.ActiveInHierarchy) return;
        CRPlaySound(sound, autoScaleVolume, maxVolumeScale);
    }

    /// <summary>
    /// One play: admitted under the cap at a falling volume, then counted until 70% of its clip has played.
    /// The wait is booked in a list the service's update works through, rather than a routine per play.
    /// </summary>
    private void CRPlaySound(Sound sound, bool autoScaleVolume, float maxVolumeScale)
    {
        if (sound.simultaneousPlayCount >= maxSimultaneousSounds) return;
        sound.simultaneousPlayCount++;
        float volumeScale = maxVolumeScale;
        if (autoScaleVolume && sound.simultaneousPlayCount >= 1) volumeScale = maxVolumeScale / sound.simultaneousPlayCount;
        var clip = sound.clip;
        if (clip is not null) EffectsSource?.PlayOneShot(clip, volumeScale);
        _releases.Add(new PendingRelease(sound, Time.Time + 0.7f * (clip?.Length ?? 0f), Time.FrameCount));
    }

    protected override void Update()
    {
        double now = Time.Time + 1e-9;
        int frame = Time.FrameCount;
        for (int i = _releases.Count - 1; i >= 0; i--)
        {
            var release = _releases[i];
            if (release.Frame >= frame || now < release.At) continue;
            release.Sound.simultaneousPlayCount--;
            _releases[i] = _releases[^1];
            _releases.RemoveAt(_releases.Count - 1);
        }
    }

    // Released even when the service itself is torn down mid-wait.
    protected override void OnDisable()
    {
        foreach (var release in _releases) release.Sound.simultaneousPlayCount--;
        _releases.Clear();
    }

    public void PlayMusic(Sound music, bool loop = true)
    {
        if (IsMusicOff() || backgroundAudioSource is null) return;
        backgroundAudioSource.Clip = music.clip;
        backgroundAudioSource.Loop = loop;
        backgroundAudioSource.Play();
        musicState = PlayingState.Playing;
    }

    public void PauseMusic()
    {
        if (musicState != PlayingState.Playing) return;
        backgroundAudioSource?.Pause();
        musicState = PlayingState.Paused;
    }

    public void ResumeMusic()
    {
        if (musicState != PlayingState.Paused) return;
        backgroundAudioSource?.UnPause();
        musicState = PlayingState.Playing;
    }

    public void StopMusic()
    {
        backgroundAudioSource?.Stop();
        musicState = PlayingState.Stopped;
    }

    public bool IsMuted() => World.Store.GetInt(MUTE_PREF_KEY, UN_MUTED) == MUTED;

    public bool IsMusicOff() => World.Store.GetInt(MUSIC_PREF_KEY, MUSIC_ON) == MUSIC_OFF;

    public void ToggleMute()
    {
        bool wasMuted = IsMuted();
        if (wasMuted)
        {
            World.Store.SetInt(MUTE_PREF_KEY, UN_MUTED);
            MuteStatusChanged?.Invoke(false);
        }
        else
        {
            World.Store.SetInt(MUTE_PREF_KEY, MUTED);
            MuteStatusChanged?.Invoke(true);
        }
        SetMute(!wasMuted);
    }

    public void ToggleMusic()
    {
        if (IsMusicOff())
        {
            World.Store.SetInt(MUSIC_PREF_KEY, MUSIC_ON);
            if (musicState == PlayingState.Paused) ResumeMusic();
            MusicStatusChanged?.Invoke(true);
        }
        else
        {
            World.Store.SetInt(MUSIC_PREF_KEY, MUSIC_OFF);
            if (musicState == PlayingState.Playing) PauseMusic();
            MusicStatusChanged?.Invoke(false);
        }
    }

    /// <summary>
    /// The player's volumes, each 0 to 100: effects play at master × effects and the music at master × music,
    /// on top of the sources' own levels. A volume of 0 silences without touching the sound and music switches.
    /// </summary>
    public void SetVolumes(int master, int effects, int music)
    {
        var fx = EffectsSource;
        if (fx is not null)
        {
            if (_effectsLevel < 0f) _effectsLevel = fx.Volume;
            fx.Volume = _effectsLevel * Gain(master) * Gain(effects);
        }
        if (backgroundAudioSource is not null)
        {
            if (_musicLevel < 0f) _musicLevel = backgroundAudioSource.Volume;
            backgroundAudioSource.Volume = _musicLevel * Gain(master) * Gain(music);
        }
    }

    /// <summary>A slider's share as an amplitude: squared, so that each step sounds about as big as the last.</summary>
    public static float Gain(int percent)
    {
        float share = Math.Clamp(percent, 0, 100) / 100f;
        return share * share;
    }

    private void SetMute(bool isMuted)
    {
        var source = EffectsSource;
        if (source is not null) source.Mute = isMuted;
    }

    /// <summary>A play that gives back its place under its sound's cap at a game time, never in its own frame.</summary>
    private readonly record struct PendingRelease(Sound Sound, double At, int Frame);

    internal static void ResetStatics()
    {
        Instance = null;
        MuteStatusChanged = null;
        MusicStatusChanged = null;
    }
}
