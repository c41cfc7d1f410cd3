using Raylib_cs;

namespace Contrail.Desktop.Platform;

/// <summary>One raylib sound (the clip's own or an alias of it) that can carry one play-once sound at a time.</summary>
internal sealed class RaylibVoice
{
    public Sound Sound { get; private set; }
    public bool IsAlias { get; private set; }

    /// <summary>Gives the voice its sound once raylib has made it; until then the voice is not in use.</summary>
    public void Bind(Sound sound, bool isAlias)
    {
        Sound = sound;
        IsAlias = isAlias;
    }

    /// <summary>The channel that started what this voice sounds now, if any.</summary>
    public RaylibAudioChannel? Owner { get; set; }

    /// <summary>Held by its channel's pause; raylib then reports it as not playing, but it is not free.</summary>
    public bool HeldByPause { get; set; }

    /// <summary>Held while the host has suspended all sound.</summary>
    public bool HeldBySuspend { get; set; }

    public float VolumeScale { get; set; }

    /// <summary>When it was last started, to pick the oldest when every voice is busy.</summary>
    public long StartedSerial { get; set; }

    public bool IsBusy => HeldByPause || HeldBySuspend || Raylib.IsSoundPlaying(Sound);
}
