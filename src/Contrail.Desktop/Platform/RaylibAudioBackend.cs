using Contrail.Engine.Audio;
using Raylib_cs;

namespace Contrail.Desktop.Platform;

/// <summary>
/// Sound through raylib's audio device. Each channel streams its assigned clip, which keeps a long loop
/// seamless (a looping sound would have to be restarted when it ends, leaving a gap); play-once sounds use
/// a small pool of aliases per clip so that the same sound can overlap itself.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream buffer (two per stream): about 93 ms at 44.1 kHz, so a slow frame does not starve it.</summary>
    public const int StreamBufferFrames = 4096;

    /// <summary>Play-once sounds of one clip that can sound at the same time.</summary>
    public const int MaxVoicesPerClip = 8;

    private readonly List<RaylibAudioChannel> _channels = new();
    private readonly List<RaylibClip> _clips = new();
    private readonly Action<string> _log;
    private long _serial;
    private bool _suspended;

    private RaylibAudioBackend(Action<string> log)
    {
        _log = log;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
    }

    public bool IsAudible => !IsDisposed;

    public bool Suspended
    {
        get => _suspended;
        set
        {
            if (value == _suspended || IsDisposed) return;
            _suspended = value;
            for (int i = 0; i < _channels.Count; i++)
            {
                if (value) _channels[i].Suspend();
                else _channels[i].EndSuspend();
            }
        }
    }

    internal bool IsDisposed { get; private set; }

    /// <summary>Opens the audio device; without one, the game gets the silent backend and runs on quietly.</summary>
    public static IAudioBackend Create(Action<string> log)
    {
        try
        {
            AudioLibraryNoise.SilenceAlsa();
            // Raylib's own warning about the missing device would repeat the one line the game prints.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
        }
        catch (DllNotFoundException e)
        {
            log($"Audio: raylib could not be loaded ({e.Message}); playing without sound.");
            return new SilentAudioBackend();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            log("Audio: no sound device could be opened; playing without sound.");
            return new SilentAudioBackend();
        }
        return new RaylibAudioBackend(log);
    }

    public IAudioChannel CreateChannel(string name)
    {
        var channel = new RaylibAudioChannel(this, name);
        _channels.Add(channel);
        return channel;
    }

    public void Update(float realDelta)
    {
        if (IsDisposed || _suspended) return;
        for (int i = 0; i < _channels.Count; i++) _channels[i].Update(realDelta);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        for (int i = 0; i < _channels.Count; i++) _channels[i].Release();
        for (int i = 0; i < _clips.Count; i++) _clips[i].Unload();
        _clips.Clear();
        Raylib.CloseAudioDevice();
        IsDisposed = true;
    }

    /// <summary>Hands the device clips before they are first played, so that no playing frame prepares them.</summary>
    public void Load(IReadOnlyList<AudioClip> toLoad)
    {
        if (IsDisposed) return;
        for (int i = 0; i < toLoad.Count; i++) Upload(toLoad[i]);
    }

    internal RaylibClip Upload(AudioClip clip)
    {
        if (clip.BackendHandle is RaylibClip uploaded && uploaded.Owner == this) return uploaded;
        var created = new RaylibClip(this, clip);
        clip.BackendHandle = created;
        _clips.Add(created);
        return created;
    }

    internal long NextSerial() => ++_serial;

    internal void Log(string message) => _log(message);
}
