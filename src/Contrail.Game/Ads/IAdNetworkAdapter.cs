namespace Contrail.Game.Ads;

/// <summary>What <see cref="AdManager"/> asks of each network's adapter, so that it treats the networks alike.</summary>
public interface IAdNetworkAdapter
{
    /// <summary>Puts up the banner after a delay of game time.</summary>
    void PlaceBanner(float delay);

    /// <summary>Asks for an interstitial ahead of its first use; a network that loads by itself does nothing.</summary>
    void PrepareInterstitial();

    bool IsInterstitialReady();
    void ShowInterstitial(float delay);

    /// <summary>Asks for a rewarded video ahead of its first use; a network that loads by itself does nothing.</summary>
    void PrepareRewardedVideo();

    bool IsRewardedVideoReady();
    void ShowRewardedVideo(float delay);
}
