using Contrail.Engine.Audio;
using Raylib_cs;

namespace Contrail.Desktop.Platform;

/// <summary>
/// What the device holds for one clip: 16-bit samples for channels that stream it, converted on a worker
/// thread as soon as the clip is loaded, and a sound, made on first use, with a pool of aliases so that
/// play-once sounds of it can overlap.
/// </summary>
internal sealed class RaylibClip
{
    private readonly AudioClip _clip;
    // Made with the clip and filled as sounds are made, so that no first play allocates one.
    private readonly RaylibVoice[] _voices;
    private int _voiceCount;
    private readonly Task<short[]> _pcm;
    private bool _soundTried;

    public RaylibClip(RaylibAudioBackend owner, AudioClip clip)
    {
        Owner = owner;
        _clip = clip;
        _voices = new RaylibVoice[RaylibAudioBackend.MaxVoicesPerClip];
        for (int i = 0; i < _voices.Length; i++) _voices[i] = new RaylibVoice();
        // Converting a long clip would cost a playing frame a buffer of its length, so it happens here, off the
        // frame's thread; it waits for samples that are still being made.
        // The device streams and plays the 16-bit copy, so a clip that can make its samples again lets them go.
        _pcm = Task.Run(() =>
        {
            var pcm = ToPcm16(clip.Samples);
            clip.ReleaseSamplesWhenMade();
            return pcm;
        });
    }

    public RaylibAudioBackend Owner { get; }
    public AudioClip Clip => _clip;
    public int SampleRate => _clip.SampleRate;
    public float Length => _clip.Length;

    /// <summary>The clip as 16-bit samples, for streaming; waits only for a clip played the moment it loads.</summary>
    public short[] Pcm => _pcm.GetAwaiter().GetResult();

    /// <summary>A voice to start a play-once sound on: a free one, a new alias, or else the oldest busy one.</summary>
    public RaylibVoice? TakeVoice(int maxVoices)
    {
        if (!EnsureSound()) return null;

        RaylibVoice? oldest = null;
        for (int i = 0; i < _voiceCount; i++)
        {
            var voice = _voices[i];
            if (!voice.IsBusy) return voice;
            if (oldest is null || voice.StartedSerial < oldest.StartedSerial) oldest = voice;
        }

        if (_voiceCount < Math.Min(maxVoices, _voices.Length))
        {
            var alias = Raylib.LoadSoundAlias(_voices[0].Sound);
            if (Raylib.IsSoundValid(alias))
            {
                var voice = _voices[_voiceCount++];
                voice.Bind(alias, isAlias: true);
                return voice;
            }
        }

        if (oldest is not null)
        {
            Raylib.StopSound(oldest.Sound);
            oldest.HeldByPause = false;
        }
        return oldest;
    }

    public void Unload()
    {
        // Aliases share the clip sound's samples, so they go first.
        for (int i = _voiceCount - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            Raylib.StopSound(voice.Sound);
            if (voice.IsAlias) Raylib.UnloadSoundAlias(voice.Sound);
            else Raylib.UnloadSound(voice.Sound);
        }
        _voiceCount = 0;
        if (ReferenceEquals(_clip.BackendHandle, this)) _clip.BackendHandle = null;
    }

    private unsafe bool EnsureSound()
    {
        if (_voiceCount > 0) return true;
        if (_soundTried) return false;
        _soundTried = true;

        short[] samples = Pcm;
        if (samples.Length == 0) return false;

        // raylib frees the wave's data itself, so it has to come from raylib's allocator.
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        if (data is null) return false;
        samples.AsSpan().CopyTo(new Span<short>(data, samples.Length));
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)_clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        Sound sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return false;

        _voices[_voiceCount++].Bind(sound, isAlias: false);
        return true;
    }

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0f;
            pcm[i] = (short)Math.Clamp((int)MathF.Round(s * 32767f), short.MinValue, short.MaxValue);
        }
        return pcm;
    }
}
