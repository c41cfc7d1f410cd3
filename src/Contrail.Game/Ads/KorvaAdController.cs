using Contrail.Engine.Core;
using Contrail.Engine.Routines;
using Contrail.Game.Ads.Simulated;

namespace Contrail.Game.Ads;

/// <summary>
/// Connects the game to the Korva network, which loads its placements by itself: shows a placement after a
/// delay, places a banner once one has loaded, and passes the end of every rewarded video on to
/// <see cref="AdManager"/>. It is the SDK's listener; the SDK calls it on its own thread.
/// </summary>
public sealed class KorvaAdController : Component, IKorvaAdsListener, IAdNetworkAdapter, Replays.ICarriedPart
{
    private const float BannerRetrySeconds = 5f;

    public static KorvaAdController? Instance { get; set; }

    /// <summary>The network's SDK, handed over by the scene.</summary>
    public KorvaSdk? sdk;
    public string korvaAdID = "4805170";
    public string bannerAdPlacementID = "banner";
    public string videoAdPlacementID = AdSdks.KorvaVideoPlacement;
    public string rewardedVideoAdPlacementID = AdSdks.KorvaRewardedPlacement;
    public bool enableTestMode;
    private bool _isBannerShowing;

    internal bool IsBannerShowing => _isBannerShowing;

    protected override void Awake() => Instance ??= this;

    protected override void Start()
    {
        if (sdk is null) return;
        sdk.Initialize(korvaAdID, enableTestMode);
        sdk.AddListener(this);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowBanner(float delay) => StartCoroutine(CRShowBanner(delay));

    void IAdNetworkAdapter.PlaceBanner(float delay) => ShowBanner(delay);

    // The SDK loads its placements by itself.
    void IAdNetworkAdapter.PrepareInterstitial() { }

    void IAdNetworkAdapter.PrepareRewardedVideo() { }

    private IEnumerator<object?> CRShowBanner(float delay)
    {
        yield return new WaitForSeconds(delay);
        float timer = 0f;
        while (true)
        {
            var banner = sdk?.Banner;
            if (banner is not null && banner.IsLoaded)
            {
                banner.Show(bannerAdPlacementID);
                _isBannerShowing = true;
                yield break;
            }
            yield return null;
            timer += Time.DeltaTime;
            if (timer >= BannerRetrySeconds)
            {
                timer = 0f;
                banner?.Load(bannerAdPlacementID);
            }
        }
    }

    public void HideBanner(bool destroyBanner) => sdk?.Banner.Hide(destroyBanner);

    public bool IsInterstitialReady() => sdk is not null && sdk.IsReady(videoAdPlacementID);

    // The interstitial waiting out its delay, and the game time it is due: a run may start while it waits.
    private Coroutine? _pendingShow;
    private double _pendingShowAt;

    public void ShowInterstitial(float delay)
    {
        // The same sum the routine's wait makes, so the time carried is the time it resumes at.
        _pendingShowAt = Time.Time + delay;
        _pendingShow = StartCoroutine(CRShowInterstitial(new WaitForSeconds(delay)));
    }

    private IEnumerator<object?> CRShowInterstitial(object wait)
    {
        yield return wait;
        if (sdk is not null && sdk.IsReady(videoAdPlacementID)) sdk.Show(videoAdPlacementID);
    }

    public bool IsRewardedVideoReady() => sdk is not null && sdk.IsReady(rewardedVideoAdPlacementID);

    public void ShowRewardedVideo(float delay) => StartCoroutine(CRShowRewardedVideo(delay));

    private IEnumerator<object?> CRShowRewardedVideo(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (sdk is null)
        {
            AdManager.Instance?.OnRewardedVideoClosed(false);
            yield break;
        }
        sdk.Show(rewardedVideoAdPlacementID);
    }

    protected override void Update()
    {
        if (!_isBannerShowing || sdk is null) return;
        if (BannerScreens.AreOpen()) sdk.Banner.Show();
        else sdk.Banner.Hide(false);
    }

    public void OnKorvaAdsReady(string placementId)
    {
    }

    public void OnKorvaAdsDidError(string message)
    {
    }

    public void OnKorvaAdsDidStart(string placementId)
    {
    }

    public void OnKorvaAdsDidFinish(string placementId, ShowResult showResult)
    {
        if (placementId != rewardedVideoAdPlacementID) return;
        AdManager.Instance?.OnRewardedVideoClosed(showResult == ShowResult.Finished);
    }

    int Replays.ICarriedPart.CarriedRoutines => _pendingShow is { IsFinished: false } ? 1 : 0;

    void Replays.ICarriedPart.WriteCarried(BinaryWriter w)
    {
        w.Write(_pendingShow is { IsFinished: false });
        w.Write(_pendingShowAt);
        if (sdk is null) throw new InvalidOperationException("the Korva controller has no network");
        w.Write(_isBannerShowing);
        w.Write(HasStarted);
        sdk.WriteCarried(w);
        if (!sdk.Network.WriteCarried(w, sdk.LoadCode)) throw new InvalidOperationException("a Korva load in flight belongs to no ad of the game's");
    }

    void Replays.ICarriedPart.ReadCarried(Replays.CarriedReader r)
    {
        if (r.Due("an interstitial on its way", "an interstitial's time", Time.Time, out double at))
        {
            _pendingShowAt = at;
            _pendingShow = StartCoroutineFirst(CRShowInterstitial(new WaitUntilTime(at)));
        }
        if (sdk is null) throw Replays.CarriedReader.Impossible("a Korva network the game does not have");
        _isBannerShowing = r.Bool("the Korva banner's place");
        // Its first frame started the network and made it the network's listener; that is not done twice.
        if (r.Bool("the Korva controller's start"))
        {
            MarkStarted();
            sdk.AddListener(this);
        }
        sdk.ReadCarried(r, bannerAdPlacementID);
        sdk.Network.ReadCarried(r, sdk.RestoreLoad);
    }

    internal static void ResetStatics() => Instance = null;
}
