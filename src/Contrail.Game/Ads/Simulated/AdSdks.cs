namespace Contrail.Game.Ads.Simulated;

/// <summary>
/// The two simulated networks of one program, as the phone's SDKs would be: made once, kept for the program's
/// life, with one event thread of their own.
/// </summary>
public sealed class AdSdks : IDisposable
{
    private readonly AdEventThread _events = new("Ad network events");

    public const string KorvaVideoPlacement = "video";
    public const string KorvaRewardedPlacement = "rewardedVideo";

    public AdSdks(AdNetworkSettings settings)
    {
        Settings = settings;
        Admob = new AdmobSdk(new SimulatedAdNetwork("AdMob", settings, _events));
        Korva = new KorvaSdk(new SimulatedAdNetwork("Korva", settings, _events), new[]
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
    /// <exception cref="InvalidOperationException">An event handler failed on the event thread since the last tick.</exception>
    public void Tick(double realSeconds)
    {
        Admob.Network.Tick(realSeconds);
        Korva.Network.Tick(realSeconds);
        // Reported here, on the main thread, where the frame loop hears of it; the networks have gone on.
        var fault = Admob.Network.TakeEventFault() ?? Korva.Network.TakeEventFault();
        if (fault is not null) throw new InvalidOperationException("an ad network's event handler failed", fault);
    }

    /// <summary>Ends the event thread once it has delivered what is queued.</summary>
    public void Dispose() => _events.Dispose();
}
