using Contrail.Engine.Core;
using Contrail.Game.Services;

namespace Contrail.Game.UI;

/// <summary>Shows the face of a sound or music switch that matches the stored setting, wherever it was changed.</summary>
public sealed class SoundSwitchFaces : Component
{
    public GameObject? onFace;
    public GameObject? offFace;

    /// <summary>The music switch when set, the sound-effects switch otherwise.</summary>
    public bool music;

    protected override void Update()
    {
        var sound = SoundManager.Instance;
        bool off = music ? sound?.IsMusicOff() ?? false : sound?.IsMuted() ?? false;
        if (onFace is not null && onFace.ActiveSelf == off) onFace.SetActive(!off);
        if (offFace is not null && offFace.ActiveSelf != off) offFace.SetActive(off);
    }
}
