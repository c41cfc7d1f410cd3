using Contrail.Engine.Core;

namespace Contrail.Game.Ads.Simulated;

/// <summary>
/// What the simulated networks need of the game around them, and nothing more: the music held while a
/// full-window ad plays, and the screens that make room for the banner strip.
/// </summary>
public interface IAdHost
{
    /// <summary>Pauses the music if it is playing; true when it was, so that <see cref="ResumeMusic"/> follows.</summary>
    bool PauseMusic();

    /// <summary>Resumes music that <see cref="PauseMusic"/> paused and nothing has stopped since.</summary>
    void ResumeMusic();

    /// <summary>The screens the banner shows on, as they are now (a scene load brings new ones); empty when there are none.</summary>
    ReadOnlySpan<GameObject?> BannerScreens(Span<GameObject?> room);
}
