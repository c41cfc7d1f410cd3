namespace Contrail.Engine.Audio;

/// <summary>
/// One call made on a recording channel. Clip is null for calls that name none (pause, resume, stop);
/// VolumeScale is 1 except for play-once sounds; Frame counts the backend updates made before the call
/// and Time the real seconds they brought. Gain is what the call's sound reaches the output at: the channel's
/// volume times the volume scale (for a volume change, the new volume).
/// </summary>
public readonly record struct AudioCallRecord(
    string Channel,
    AudioAction Action,
    string? Clip,
    float VolumeScale,
    bool Loop,
    bool Muted,
    int Frame,
    double Time,
    float Gain);
