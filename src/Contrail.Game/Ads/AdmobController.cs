/*
 * Joins two directions of traffic around the fields for the banner, the interstitial and the
 * rewarded video. Calls from the game's side request ads or start routines that wait out a delay
 * and then check again that the ad is loaded. Events from the SDK's thread leave boolean flags
 * behind, which the frame update takes and turns into new requests. Awake has to run with a
 * network set before rewarded videos work. Two further methods write this state to a stream and
 * rebuild it, and have to keep the same field order.
 */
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
public sealed class AdmobController : Component, IAdNetworkAdapter, Replays.ICarriedPart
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
    /// <summary>
    /// Set by the reward event, then read and cleared by the close event, so one video's reward
    /// cannot count for the next.
    /// </summary>
    private bool _isCompletedRewardedVideo;
    private bool _isBannerShowing;
    private bool _interstitialClosed;
    private bool _rewardedVideoClosed;

    internal BannerView? BannerView => _bannerView;
    internal InterstitialAd? Interstitial => _interstitial;
    internal bool IsBannerShowing => _isBannerShowing;

    protected override void Awake()
    {
        // A controller that is already registered stays so, and callers reach that one; OnDestroy
        // likewise clears the entry only for its own instance.
        Instance ??= this;
        if (sdk is null) return;
        sdk.Initialize(androidAdmobAppId);
        // The SDK holds a single rewarded video object that serves every load, so its handlers are
        // attached once here, while each interstitial is a new object and gets its handler when it
        // is created.
        _rewardBasedVideo = sdk.RewardBasedVideo;
        _rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        _rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // The banner waiting out its delay after the program's start, and the game time it is due: a restart in the
    // program's first moments (of game time: a pause holds it) may come while it waits.
    private Coroutine? _pendingBanner;
    private double _pendingBannerAt;

    public void LoadAndShowBanner(float delay)
    {
        _pendingBannerAt = Time.Time + delay;
        // The routine is kept so that WriteCarried can tell whether it still waits; started at
        // time 10 with a delay of 0.5, it is carried as due at 10.5.
        _pendingBanner = StartCoroutine(CRLoadAndShowBanner(new WaitForSeconds(delay)));
    }

    void IAdNetworkAdapter.PlaceBanner(float delay) => LoadAndShowBanner(delay);

    void IAdNetworkAdapter.PrepareInterstitial() => RequestInterstitial();

    void IAdNetworkAdapter.PrepareRewardedVideo() => RequestRewardedVideo();

    /// <summary>
    /// The wait is passed in so that one routine serves both a fresh delay and an absolute due time
    /// restored by ReadCarried.
    /// </summary>
    private IEnumerator<object?> CRLoadAndShowBanner(object wait)
    {
        yield return wait;
        _bannerView?.Destroy();
        if (sdk is null) yield break;
        _bannerView = sdk.CreateBannerView(androidBannerId, AdSize.Banner, bannerPosition);
        _bannerView.LoadAd(AdRequest.Build());
        // Set when the load is requested, not when it is answered; from here on Update shows or
        // hides the banner every frame.
        _isBannerShowing = true;
    }

    public void HideBanner() => _bannerView?.Hide();

    public void RequestInterstitial()
    {
        // The earlier ad is given up first, so a call while one is loaded discards it and starts
        // over.
        _interstitial?.Destroy();
        if (sdk is null) return;
        _interstitial = sdk.CreateInterstitial(androidInterstitialId);
        _interstitial.OnAdClosed += HandleInterstitialClosed;
        _interstitial.LoadAd(AdRequest.Build());
    }

    public void RequestRewardedVideo() => _rewardBasedVideo?.LoadAd(AdRequest.Build(), androidRewardedBaseVideoId);

    /// <summary>
    /// The query has a side effect: when nothing is loaded it requests a new ad and still answers
    /// false, so AdManager goes on to the next network of the rule.
    /// </summary>
    public bool IsInterstitialReady()
    {
        if (_interstitial is not null && _interstitial.IsLoaded()) return true;
        RequestInterstitial();
        return false;
    }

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
        // Readiness is checked again because the ad found before the delay may have been replaced
        // during it.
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
        // This delay runs in real time, unlike the banner's and the interstitial's, so a halted
        // game clock does not hold it.
        yield return new WaitForSecondsRealtime(delay);
        if (_rewardBasedVideo is not null && _rewardBasedVideo.IsLoaded())
        {
            _rewardBasedVideo.Show();
            yield break;
        }
        RequestRewardedVideo();
        // With no video to show, no close event will come; reporting an unrewarded end lets
        // AdManager end a run that waits in the Revive state.
        AdManager.Instance?.OnRewardedVideoClosed(false);
    }

    protected override void Update()
    {
        if (Volatile.Read(ref _rewardedVideoClosed))
        {
            // The flag is cleared before the request, so a close that arrives during the request
            // sets it again and is handled next frame instead of being lost.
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

    /// <summary>
    /// The order matters: the outcome is handed over, the reward flag is cleared, and only then may
    /// Update request the next video. A reward followed by a close reports true, a close alone
    /// reports false.
    /// </summary>
    private void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        AdManager.Instance?.OnRewardedVideoClosed(Volatile.Read(ref _isCompletedRewardedVideo));
        Volatile.Write(ref _isCompletedRewardedVideo, false);
        Volatile.Write(ref _rewardedVideoClosed, true);
    }

    /// <summary>
    /// Counts the waiting routines that ReadCarried can start again, from 0 to 2.
    /// </summary>
    int Replays.ICarriedPart.CarriedRoutines => (_pendingShow is { IsFinished: false } ? 1 : 0) + (_pendingBanner is { IsFinished: false } ? 1 : 0);

    void Replays.ICarriedPart.WriteCarried(BinaryWriter w)
    {
        // ReadCarried takes these values in exactly this order, each flag and its due time
        // together through one Due call; a change here needs the same change there.
        w.Write(_pendingShow is { IsFinished: false });
        w.Write(_pendingShowAt);
        w.Write(_pendingBanner is { IsFinished: false });
        w.Write(_pendingBannerAt);
        w.Write(_isCompletedRewardedVideo);
        w.Write(_isBannerShowing);
        w.Write(_interstitialClosed);
        w.Write(_rewardedVideoClosed);
        // A destroyed ad is written as absent, so it is not created again on reading.
        w.Write(_interstitial is { IsDestroyed: false });
        w.Write(_interstitial?.Loaded ?? false);
        w.Write(_bannerView is { IsDestroyed: false });
        w.Write(_bannerView?.IsLoaded ?? false);
        w.Write(_bannerView?.Wanted ?? false);
        w.Write(_rewardBasedVideo?.Loaded ?? false);
        w.Write(_rewardBasedVideo?.AdUnitId is not null);
        if (sdk is null) throw new InvalidOperationException("the AdMob controller has no network");
        if (!sdk.Network.WriteCarried(w, LoadCode)) throw new InvalidOperationException("an AdMob load in flight belongs to no ad of the game's");
    }

    /// <summary>
    /// Codes 1 to 3 must match the switch in ReadCarried. The null test comes first because a null
    /// owner would otherwise equal an ad field that is still null; an unknown owner gives -1.
    /// </summary>
    private int LoadCode(object? owner) =>
        owner is not null && ReferenceEquals(owner, _rewardBasedVideo) ? 1
        : owner is not null && ReferenceEquals(owner, _interstitial) ? 2
        : owner is not null && ReferenceEquals(owner, _bannerView) ? 3
        : -1;

    void Replays.ICarriedPart.ReadCarried(Replays.CarriedReader r)
    {
        if (r.Due("an interstitial on its way", "an interstitial's time", Time.Time, out double at))
        {
            _pendingShowAt = at;
            _pendingShow = StartCoroutineFirst(CRShowInterstitial(new WaitUntilTime(at)));
        }
        // Started before the interstitial in the program it came from, so it goes ahead of it here too.
        if (r.Due("a banner on its way", "a banner's time", Time.Time, out double bannerAt))
        {
            _pendingBannerAt = bannerAt;
            _pendingBanner = StartCoroutineFirst(CRLoadAndShowBanner(new WaitUntilTime(bannerAt)));
        }
        _isCompletedRewardedVideo = r.Bool("a video's reward");
        _isBannerShowing = r.Bool("the banner's place");
        _interstitialClosed = r.Bool("an interstitial's end");
        _rewardedVideoClosed = r.Bool("a video's end");
        bool interstitial = r.Bool("the interstitial");
        bool interstitialLoaded = r.Bool("the interstitial's load");
        bool banner = r.Bool("the banner");
        bool bannerLoaded = r.Bool("the banner's load");
        bool bannerWanted = r.Bool("the banner's showing");
        bool videoLoaded = r.Bool("the video's load");
        bool videoAsked = r.Bool("the video's request");
        // Awake must already have fetched the rewarded video, since it is restored in place and
        // not created here.
        if (sdk is null || _rewardBasedVideo is null) throw Replays.CarriedReader.Impossible("an AdMob network the game does not have");
        if (interstitial)
        {
            // The ad is rebuilt without LoadAd, so no new request goes out; its handler is not
            // part of the carried data and is attached again.
            _interstitial = sdk.CreateInterstitial(androidInterstitialId);
            _interstitial.OnAdClosed += HandleInterstitialClosed;
            _interstitial.Restore(interstitialLoaded);
        }
        if (banner)
        {
            _bannerView = sdk.CreateBannerView(androidBannerId, AdSize.Banner, bannerPosition);
            _bannerView.Restore(bannerLoaded, bannerWanted);
        }
        _rewardBasedVideo.Restore(videoLoaded, videoAsked ? androidRewardedBaseVideoId : null);
        // The ads have to exist before their loads are given back: code 2 with no interstitial
        // restored above falls through to the default case and throws.
        sdk.Network.ReadCarried(r, (code, due) =>
        {
            switch (code)
            {
                case 1: _rewardBasedVideo.RestoreLoad(due); break;
                case 2 when _interstitial is not null: _interstitial.RestoreLoad(due); break;
                case 3 when _bannerView is not null: _bannerView.RestoreLoad(due); break;
                default: throw Replays.CarriedReader.Impossible("an AdMob load for an ad the game does not have");
            }
        });
    }

    /// <summary>
    /// If the old instance stayed set, the ??= in Awake would keep it and pass over a new
    /// controller.
    /// </summary>
    internal static void ResetStatics() => Instance = null;
}
