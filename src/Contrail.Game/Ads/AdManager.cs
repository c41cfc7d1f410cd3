using Contrail.Engine.Core;
using Contrail.Game.Run;
using Contrail.Game.Services;
using Contrail.Game.UI;

namespace Contrail.Game.Ads;

/// <summary>
/// Decides which advertisement is shown, when, and from which network: one banner placed after a short delay,
/// interstitials at every n-th entry into a state by the rules, and rewarded videos from the first ready
/// network of a list, whose outcome becomes a revive, a coin reward or the end of the run in the frame update.
/// </summary>
public sealed class AdManager : Component, Replays.ICarriedPart
{
    public static AdManager? Instance { get; set; }

    public BannerAdType bannerAdType = BannerAdType.NONE;
    public float showingBannerAdDelay = 0.5f;
    public List<ShowAdConfig> listShowInterstitialAdConfig = new();
    public float showingRewardedVideoAdDelay = 0.2f;
    public List<RewardedAdType> listRewardedAdType = new();
    public int minRewardedCoins = 40;
    public int maxRewardedCoins = 80;
    public float rewardDelay = 0.2f;
    private List<int> _listShowAdCount = new();
    private RewardedAdType _readyAdType = RewardedAdType.KORVA;

    // The outcome and the flag that publishes it are one word, written and taken whole by Interlocked, so no
    // thread can see the one without the other, whatever the processor's memory order.
    private const int NoOutcome = 0;
    private const int Closed = 1;
    private const int Rewarded = 2;
    private int _outcome;
    // The last outcome the game took, kept on the main thread.
    private bool _lastRewarded;

    /// <summary>Runs revived by a video since the program started.</summary>
    public int RevivesGranted { get; private set; }

    internal IReadOnlyList<int> ShowAdCounts => _listShowAdCount;
    internal RewardedAdType ReadyAdType => _readyAdType;
    internal bool IsRewarded => Volatile.Read(ref _outcome) is var o && o != NoOutcome ? o == Rewarded : _lastRewarded;
    internal bool IsCalledback => Volatile.Read(ref _outcome) != NoOutcome;

    protected override void Awake()
    {
        if (!ServiceSingleton.Claim(this, Instance)) return;
        Instance = this;
    }

    protected override void OnEnable() => GameManager.GameStateChanged += GameManager_GameStateChanged;

    protected override void OnDisable() => GameManager.GameStateChanged -= GameManager_GameStateChanged;

    protected override void Start()
    {
        foreach (var rule in listShowInterstitialAdConfig) _listShowAdCount.Add(rule.GameStateCountForShowingAd);

        if (bannerAdType != BannerAdType.NONE) Adapter((int)bannerAdType - 1)?.PlaceBanner(showingBannerAdDelay);
        foreach (var rule in listShowInterstitialAdConfig)
        {
            foreach (var network in rule.ListInterstitialAdType) Adapter((int)network)?.PrepareInterstitial();
        }
        foreach (var network in listRewardedAdType) Adapter((int)network)?.PrepareRewardedVideo();
    }

    /// <summary>
    /// The table of networks, in the order every list of them numbers them (Korva, then AdMob; the banner's list
    /// starts with "none"). Looked up at each use: an adapter lives in the scene and a load may bring a new one.
    /// </summary>
    private static IAdNetworkAdapter? Adapter(int network) => network switch
    {
        0 => KorvaAdController.Instance,
        1 => AdmobController.Instance,
        _ => null,
    };

    private void GameManager_GameStateChanged(GameState obj)
    {
        for (int i = 0; i < _listShowAdCount.Count; i++)
        {
            var rule = listShowInterstitialAdConfig[i];
            if (rule.GameStateForShowingAd != obj) continue;
            _listShowAdCount[i]--;
            if (_listShowAdCount[i] > 0) continue;
            _listShowAdCount[i] = rule.GameStateCountForShowingAd;
            foreach (var network in rule.ListInterstitialAdType)
            {
                var adapter = Adapter((int)network);
                if (adapter is null || !adapter.IsInterstitialReady()) continue;
                adapter.ShowInterstitial(rule.ShowingAdDelay);
                break;
            }
        }
    }

    /// <summary>Whether a rewarded video can be shown now; remembers the network that has one.</summary>
    public bool IsRewardedVideoAdReady()
    {
        foreach (var network in listRewardedAdType)
        {
            if (Adapter((int)network)?.IsRewardedVideoReady() != true) continue;
            _readyAdType = network;
            return true;
        }
        return false;
    }

    /// <summary>Shows a rewarded video on the network the last readiness query found.</summary>
    public void ShowRewardedVideoAd() => Adapter((int)_readyAdType)?.ShowRewardedVideo(showingRewardedVideoAdDelay);

    /// <summary>
    /// An adapter reports that a rewarded video has ended, on whatever thread its network raised the event:
    /// only the outcome is written, in one atomic step.
    /// </summary>
    public void OnRewardedVideoClosed(bool isFinishedVideo) => Interlocked.Exchange(ref _outcome, isFinishedVideo ? Rewarded : Closed);

    protected override void Update()
    {
        if (!TryTakeOutcome(out bool rewarded)) return;
        var gm = GameManager.Instance;
        bool inRevive = gm is not null && gm.GameState == GameState.Revive;
        if (rewarded)
        {
            if (inRevive)
            {
                RevivesGranted++;
                gm!.SetContinueGame();
                return;
            }
            UIManager.Instance?.StartReward(rewardDelay, DrawRewardCoins());
        }
        else if (inRevive)
        {
            gm!.GameOver();
        }
    }

    /// <summary>Takes a reported outcome off the flags, on the main thread.</summary>
    internal bool TryTakeOutcome(out bool rewarded)
    {
        int taken = Interlocked.Exchange(ref _outcome, NoOutcome);
        rewarded = taken == Rewarded;
        if (taken == NoOutcome) return false;
        _lastRewarded = rewarded;
        return true;
    }

    /// <summary>A whole number from the lower bound up to below the upper one, lowered to a multiple of five.</summary>
    internal int DrawRewardCoins() => Random.Range(minRewardedCoins, maxRewardedCoins) / 5 * 5;

    void Replays.ICarriedPart.WriteCarried(BinaryWriter w)
    {
        w.Write(HasStarted);
        w.Write(_listShowAdCount.Count);
        foreach (int count in _listShowAdCount) w.Write(count);
        w.Write(RevivesGranted);
        w.Write((int)_readyAdType);
        w.Write(_lastRewarded);
        w.Write(Volatile.Read(ref _outcome));
    }

    void Replays.ICarriedPart.ReadCarried(Replays.CarriedReader r)
    {
        // The first frame's Start placed the banner and asked for the first ads; a run's start has them already.
        bool started = r.Bool("the ads' start");
        int rules = r.Int(0, listShowInterstitialAdConfig.Count, "interstitial rules");
        if (started && rules != listShowInterstitialAdConfig.Count) throw Replays.CarriedReader.Impossible("interstitial rules");
        _listShowAdCount.Clear();
        for (int i = 0; i < rules; i++)
            _listShowAdCount.Add(r.Int(1, listShowInterstitialAdConfig[i].GameStateCountForShowingAd, "game overs until the next interstitial"));
        RevivesGranted = r.Int(0, int.MaxValue, "revives granted");
        int ready = r.Int(0, 1, "the network with a video");
        _readyAdType = (RewardedAdType)ready;
        _lastRewarded = r.Bool("the last video's reward");
        _outcome = r.Int(NoOutcome, Rewarded, "a video's outcome");
        if (started) MarkStarted();
    }

    internal static void ResetStatics() => Instance = null;
}
