namespace Contrail.Game.Ads.Simulated;

/// <summary>What the simulated networks draw their ads with: one banner strip and one full-window ad at a time.</summary>
public interface IAdPresenter
{
    /// <summary>Shows a network's banner strip; a banner of another network already up gives way to it.</summary>
    void ShowBanner(SimulatedAdNetwork network, BannerPlace place);

    /// <summary>Takes a network's banner away; another network's banner stays.</summary>
    void HideBanner(SimulatedAdNetwork network);

    bool IsShowingFullWindow { get; }

    /// <summary>Covers the window with the ad; false when another full-window ad is up.</summary>
    bool ShowFullWindow(FullWindowAd ad);
}
