/*
 * Answers ad code's requests by checking the current sound and UI singletons at each call.
 */
using Contrail.Engine.Core;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Services;
using Contrail.Game.UI;

namespace Contrail.Game.Ads;

/// <summary>The game's side of <see cref="IAdHost"/>: its sound service and the screens that carry a banner.</summary>
public sealed class GameAdHost : IAdHost
{
    public bool PauseMusic()
    {
        var sound = SoundManager.Instance;
        // True only if this call paused the music, so a caller can tell whether there is anything
        // to resume.
        if (sound is null || sound.musicState != SoundManager.PlayingState.Playing) return false;
        sound.PauseMusic();
        return true;
    }

    public void ResumeMusic()
    {
        var sound = SoundManager.Instance;
        // Music that was not paused is left alone.
        if (sound is not null && sound.musicState == SoundManager.PlayingState.Paused) sound.ResumeMusic();
    }

    public ReadOnlySpan<GameObject?> BannerScreens(Span<GameObject?> room)
    {
        var ui = UIManager.Instance;
        // Two slots are needed; with fewer, or no UI, the result is empty.
        if (ui is null || room.Length < 2) return ReadOnlySpan<GameObject?>.Empty;
        room[0] = ui.upgradeUI;
        room[1] = ui.shipSelectionUI;
        return room[..2];
    }
}
