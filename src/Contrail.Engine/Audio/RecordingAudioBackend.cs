namespace Contrail.Engine.Audio;

/// <summary>A silent backend that keeps a list of every call made on its channels, for tests to read.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<RecordingAudioChannel> _channels = new();

    public bool IsAudible => false;

    public bool Suspended { get; set; }

    /// <summary>Every call, in the order made.</summary>
    public List<AudioCallRecord> Entries { get; } = new();

    public IReadOnlyList<RecordingAudioChannel> Channels => _channels;

    /// <summary>Backend updates so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Real seconds brought by the updates so far.</summary>
    public double Time { get; private set; }

    /// <summary>Play-once sounds, on all channels, whose length has not yet passed.</summary>
    public int OneShotsSounding
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _channels.Count; i++) count += _channels[i].OneShotsSounding;
            return count;
        }
    }

    public IAudioChannel CreateChannel(string name)
    {
        var channel = new RecordingAudioChannel(this, name);
        _channels.Add(channel);
        return channel;
    }

    /// <summary>How many recorded calls had this action and, when given, this clip.</summary>
    public int Count(AudioAction action, string? clip = null)
    {
        int count = 0;
        foreach (var entry in Entries)
        {
            if (entry.Action == action && (clip is null || entry.Clip == clip)) count++;
        }
        return count;
    }

    public void Update(float realDelta)
    {
        Frame++;
        if (Suspended) return;
        if (realDelta > 0f) Time += realDelta;
        for (int i = 0; i < _channels.Count; i++) _channels[i].Advance(realDelta);
    }

    public void Dispose()
    {
    }

    internal void Record(string channel, AudioAction action, string? clip, float volumeScale, bool loop, bool muted, float gain)
    {
        Entries.Add(new AudioCallRecord(channel, action, clip, volumeScale, loop, muted, Frame, Time, gain));
    }
}
