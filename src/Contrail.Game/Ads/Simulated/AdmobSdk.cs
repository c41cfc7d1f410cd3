namespace Contrail.Game.Ads.Simulated;

/// <summary>
/// The simulated SDK of the AdMob network: initialisation with an application identifier, banner views,
/// interstitials and its single rewarded-video object. Called on the main thread; raises its events on the
/// network's event thread.
/// </summary>
public sealed class AdmobSdk
{
    public AdmobSdk(SimulatedAdNetwork network)
    {
        Network = network;
        RewardBasedVideo = new RewardBasedVideoAd(network);
    }

    public SimulatedAdNetwork Network { get; }
    public string? AppId { get; private set; }
    public int Initializations { get; private set; }

    /// <summary>The SDK's one rewarded-video object.</summary>
    public RewardBasedVideoAd RewardBasedVideo { get; }

    public int BannerViewsCreated { get; private set; }
    public int InterstitialsCreated { get; private set; }

    public void Initialize(string appId)
    {
        AppId = appId;
        Initializations++;
    }

    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        BannerViewsCreated++;
        return new BannerView(Network, adUnitId, size, position);
    }

    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        InterstitialsCreated++;
        return new InterstitialAd(Network, adUnitId);
    }
}
