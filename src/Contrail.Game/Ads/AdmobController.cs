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
    private BannerView? _bannerView;
    private InterstitialAd? _interstitial;
    private RewardBasedVideoAd? _rewardBasedVideo;
    private bool _isCompletedRewardedVideo;
    private bool _isBannerShowing;
    private bool _interstitialClosed;
    private bool _rewardedVideoClosed;

    internal BannerView? BannerView => _bannerView;
    internal InterstitialAd? Interstitial => _interstitial;
    internal bool IsBannerShowing => _isBannerShowing;

    protected override void Awake()
    {
        Instance ??= this;
        if (sdk is null) return;
        sdk.Initialize(androidAdmobAppId);
        _rewardBasedVideo = sdk.RewardBasedVideo;
        _rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        _rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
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
        _bannerView?.Destroy();
        if (sdk is null) yield break;
        _bannerView = sdk.CreateBannerView(androidBannerId, AdSize.Banner, bannerPosition);
        _bannerView.LoadAd(AdRequest.Build());
        _isBannerShowing = true;
    }

    public void HideBanner() => _bannerView?.Hide();

    public void RequestInterstitial()
    {
        _interstitial?.Destroy();
        if (sdk is null) return;
        _interstitial = sdk.CreateInterstitial(androidInterstitialId);
        _interstitial.OnAdClosed += HandleInterstitialClosed;
        _interstitial.LoadAd(AdRequest.Build());
    }

    public void RequestRewardedVideo() => _rewardBasedVideo?.LoadAd(AdRequest.Build(), androidRewardedBaseVideoId);

    public bool IsInterstitialReady()
    {
        if (_interstitial is not null && _interstitial.IsLoaded()) return true;
        RequestInterstitial();
        return false;
    }

    public void ShowInterstitial(float delay) => StartCoroutine(CRShowInterstitial(delay));

    private IEnumerator<object?> CRShowInterstitial(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (_interstitial is not null && _interstitial.IsLoaded()) _interstitial.Show();
        else RequestInterstitial();
    }

    public bool IsRewardedVideoReady()
    {
        if (_rewardBasedVideo is not null && _rewardBasedVideo.IsLoaded()) return true;
        RequestRewardedVideo();
        return false;
    }

    public void ShowRewardedVideo(float delay) => StartCoroutine(CRShowRewardedVideoAd(delay));

    private IEnumerator<object?> CRShowRewardedVideoAd(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (_rewardBasedVideo is not null && _rewardBasedVideo.IsLoaded())
        {
            _rewardBasedVideo.Show();
            yield break;
        }
        RequestRewardedVideo();
        AdManager.Instance?.OnRewardedVideoClosed(false);
    }

    protected override void Update()
    {
        if (Volatile.Read(ref _rewardedVideoClosed))
        {
            Volatile.Write(ref _rewardedVideoClosed, false);
            RequestRewardedVideo();
        }
        if (Volatile.Read(ref _interstitialClosed))
        {
            Volatile.Write(ref _interstitialClosed, false);
            RequestInterstitial();
        }
        if (!_isBannerShowing || _bannerView is null) return;
        if (BannerScreens.AreOpen()) _bannerView.Show();
        else _bannerView.Hide();
    }

    // On the SDK's event thread: flags only.
    private void HandleInterstitialClosed(object? sender, EventArgs args) => Volatile.Write(ref _interstitialClosed, true);

    private void HandleRewardBasedVideoRewarded(object? sender, Reward args) => Volatile.Write(ref _isCompletedRewardedVideo, true);

    private void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        AdManager.Instance?.OnRewardedVideoClosed(Volatile.Read(ref _isCompletedRewardedVideo));
        Volatile.Write(ref _isCompletedRewardedVideo, false);
        Volatile.Write(ref _rewardedVideoClosed, true);
    }

    internal static void ResetStatics() => Instance = null;
}
