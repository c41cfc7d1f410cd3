namespace Contrail.Game.Ads.Simulated;

/// <summary>The two simulated networks of one program, as the phone's SDKs would be: made once, kept for good.</summary>
public sealed class AdSdks
{
    public const string KorvaVideoPlacement = "video";
    public const string KorvaRewardedPlacement = "rewardedVideo";

    public AdSdks(AdNetworkSettings settings)
    {
        Settings = settings;
        Admob = new AdmobSdk(new SimulatedAdNetwork("AdMob", settings));
        Korva = new KorvaSdk(new SimulatedAdNetwork("Korva", settings), new[]
        {
            new KorvaPlacement(KorvaVideoPlacement, FullWindowAdKind.Interstitial),
            new KorvaPlacement(KorvaRewardedPlacement, FullWindowAdKind.RewardedVideo),
        });
    }

    public AdNetworkSettings Settings { get; }
    public AdmobSdk Admob { get; }
    public KorvaSdk Korva { get; }

    public int InterstitialsShown => Admob.Network.InterstitialsShown + Korva.Network.InterstitialsShown;

    public void SetPresenter(IAdPresenter? presenter)
    {
        Admob.Network.Presenter = presenter;
        Korva.Network.Presenter = presenter;
    }

    /// <summary>Moves both networks to this real time; called once a frame on the main thread.</summary>
    public void Tick(double realSeconds)
    {
        Admob.Network.Tick(realSeconds);
        Korva.Network.Tick(realSeconds);
    }
}
