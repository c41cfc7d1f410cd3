/*
 * Hands out silent channels and moves them on by the real seconds each Update brings, so that
 * clips end after their own length though nothing is heard.
 */
namespace Contrail.Engine.Audio;

/// <summary>The backend used when there is no sound device: everything plays in silence, on time.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<SilentAudioChannel> _channels = new();

    public bool IsAudible => false;

    public bool Suspended { get; set; }

    public IReadOnlyList<SilentAudioChannel> Channels => _channels;

    public IAudioChannel CreateChannel(string name)
    {
        var channel = new SilentAudioChannel(name);
        _channels.Add(channel);
        return channel;
    }

    public void Update(float realDelta)
    {
        // Holding back time leaves each channel's IsPaused untouched, so the game's own pauses
        // outlast the suspension.
        if (Suspended) return;
        for (int i = 0; i < _channels.Count; i++) _channels[i].Advance(realDelta);
    }

    public void Dispose()
    {
        for (int i = 0; i < _channels.Count; i++) _channels[i].Stop();
    }
}
