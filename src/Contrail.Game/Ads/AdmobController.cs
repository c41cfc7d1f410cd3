using Contrail.Engine.Core;
using Contrail.Engine.Routines;
using Contrail.Game.Ads.Simulated;

namespace Contrail.Game.Ads;

/// <summary>
/// Connects the game to the AdMob network: one banner, one interstitial and the SDK's rewarded video, each
/// requested again after it closes; the end of every rewarded video goes to <see cref="AdManager"/>. The SDK
/// raises its events on its own thread, so the handlers only set flags; the new requests they call for are
/// made by the next frame's update.
/// </summary>
public sealed class AdmobController : Component, IAdNetworkAdapter
{
    public static AdmobController? Instance { get; set; }

    /// <summary>The network's SDK, handed over by the scene.</summary>
    public AdmobSdk? sdk;
    public string androidAdmobAppId = "contrail-admob-app";
    public string androidBannerId = "contrail-admob-banner";
    public AdPosition bannerPosition = AdPosition.Bottom;
    public string androidInterstitialId = "contrail-admob-interstitial";
    public string androidRewardedBaseVideoId = "contrail-admob-rewarded";
    private BannerView? bannerView;
    private InterstitialAd? interstitial;
    private RewardBasedVideoAd? rewardBasedVideo;
    private bool isCompletedRewardedVideo;
    private bool isBannerShowing;
    private bool interstitialClosed;
    private bool rewardedVideoClosed;

    internal BannerView? BannerView => bannerView;
    internal InterstitialAd? Interstitial => interstitial;
    internal bool IsBannerShowing => isBannerShowing;

    protected override void Awake()
    {
        Instance ??= this;
        if (sdk is null) return;
        sdk.Initialize(androidAdmobAppId);
        rewardBasedVideo = sdk.RewardBasedVideo;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void LoadAndShowBanner(float delay) => StartCoroutine(CRLoadAndShowBanner(delay));

    void IAdNetworkAdapter.PlaceBanner(float delay) => LoadAndShowBanner(delay);

    void IAdNetworkAdapter.PrepareInterstitial() => RequestInterstitial();

    void IAdNetworkAdapter.PrepareRewardedVideo() => RequestRewardedVideo();

    private IEnumerator<object?> CRLoadAndShowBanner(float delay)
    {
        yield return new WaitForSeconds(delay);
        bannerView?.Destroy();
        if (sdk is null) yield break;
        bannerView = sdk.CreateBannerView(androidBannerId, AdSize.Banner, bannerPosition);
        bannerView.LoadAd(AdRequest.Build());
        isBannerShowing = true;
    }

    public void HideBanner() => bannerView?.Hide();

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        if (sdk is null) return;
        interstitial = sdk.CreateInterstitial(androidInterstitialId);
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.LoadAd(AdRequest.Build());
    }

    public void RequestRewardedVideo() => rewardBasedVideo?.LoadAd(AdRequest.Build(), androidRewardedBaseVideoId);

    public bool IsInterstitialReady()
    {
        if (interstitial is not null && interstitial.IsLoaded()) return true;
        RequestInterstitial();
        return false;
    }

    public void ShowInterstitial(float delay) => StartCoroutine(CRShowInterstitial(delay));

    private IEnumerator<object?> CRShowInterstitial(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
        else RequestInterstitial();
    }

    public bool IsRewardedVideoReady()
    {
        if (rewardBasedVideo is not null && rewardBasedVideo.IsLoaded()) return true;
        RequestRewardedVideo();
        return false;
    }

    public void ShowRewardedVideo(float delay) => StartCoroutine(CRShowRewardedVideoAd(delay));

    private IEnumerator<object?> CRShowRewardedVideoAd(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (rewardBasedVideo is not null && rewardBasedVideo.IsLoaded())
        {
            rewardBasedVideo.Show();
            yield break;
        }
        RequestRewardedVideo();
        AdManager.Instance?.OnRewardedVideoClosed(false);
    }

    protected override void Update()
    {
        if (Volatile.Read(ref rewardedVideoClosed))
        {
            Volatile.Write(ref rewardedVideoClosed, false);
            RequestRewardedVideo();
        }
        if (Volatile.Read(ref interstitialClosed))
        {
            Volatile.Write(ref interstitialClosed, false);
            RequestInterstitial();
        }
        if (!isBannerShowing || bannerView is null) return;
        if (BannerScreens.AreOpen()) bannerView.Show();
        else bannerView.Hide();
    }

    // On the SDK's event thread: flags only.
    private void HandleInterstitialClosed(object? sender, EventArgs args) => Volatile.Write(ref interstitialClosed, true);

    private void HandleRewardBasedVideoRewarded(object? sender, Reward args) => Volatile.Write(ref isCompletedRewardedVideo, true);

    private void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        AdManager.Instance?.OnRewardedVideoClosed(Volatile.Read(ref isCompletedRewardedVideo));
        Volatile.Write(ref isCompletedRewardedVideo, false);
        Volatile.Write(ref rewardedVideoClosed, true);
    }

    internal static void ResetStatics() => Instance = null;
}
