namespace Contrail.Engine.Audio;

/// <summary>Where sound goes: a device, nowhere, or a recording for tests.</summary>
public interface IAudioBackend : IDisposable
{
    IAudioChannel CreateChannel(string name);

    /// <summary>Called once a frame with the real seconds elapsed, to advance playback bookkeeping.</summary>
    void Update(float realDelta);

    /// <summary>True when sound really reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>
    /// Holds every sound where it is while the host pauses the game, and lets it go on when cleared; the
    /// pauses the game made itself stay as they were.
    /// </summary>
    bool Suspended { get; set; }
}
