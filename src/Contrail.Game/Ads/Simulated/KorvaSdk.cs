/*
 * Runs the placements' cycle of load, ready, show and reload, and passes the outcome to the
 * listeners. Initialize starts a load for each placement; Answered marks it ready or retries
 * later; Show hands a ready placement to the network, and its Closed callback reports the finish
 * and loads again. Listener calls go through Network.Raise with a copy of the list taken
 * beforehand. LoadCode, RestoreLoad and the carried methods save and rebuild this state, and rely
 * on the placements being enumerated in the same order on both sides.
 */
namespace Contrail.Game.Ads.Simulated;

/// <summary>
/// The simulated SDK of the Korva network: initialised with a game identifier, it loads its placements by
/// itself (again after every show, and again a while after a failed load), shows a placement on request and
/// tells its listeners on the network's event thread. It reports the end of every show it was asked for,
/// including one that could not start.
/// </summary>
public sealed class KorvaSdk
{
    private readonly List<IKorvaAdsListener> _listeners = new();
    private readonly Dictionary<string, PlacementState> _placements = new(StringComparer.Ordinal);

    public KorvaSdk(SimulatedAdNetwork network, IEnumerable<KorvaPlacement> placements)
    {
        Network = network;
        Banner = new KorvaBanner(network);
        // A repeated identifier replaces the earlier placement.
        foreach (var p in placements) _placements[p.Id] = new PlacementState(this, p);
    }

    public SimulatedAdNetwork Network { get; }
    public KorvaBanner Banner { get; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        // A second call would start another load for each placement, so it is ignored whatever its
        // arguments.
        if (IsInitialized) return;
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        foreach (var state in _placements.Values) Load(state, 0);
    }

    public void AddListener(IKorvaAdsListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IKorvaAdsListener listener) => _listeners.Remove(listener);

    public bool IsReady(string placementId) => _placements.TryGetValue(placementId, out var state) && state.Ready;

    public void Show(string placementId)
    {
        if (!_placements.TryGetValue(placementId, out var state) || !state.Ready)
        {
            RaiseFinish(placementId, ShowResult.Failed);
            return;
        }
        var settings = Network.Settings;
        bool rewarded = state.Placement.Kind == FullWindowAdKind.RewardedVideo;
        var ad = new FullWindowAd
        {
            Kind = state.Placement.Kind,
            NetworkName = Network.Name,
            Length = rewarded ? settings.RewardedSeconds : settings.InterstitialSeconds,
            CloseDelay = rewarded ? 0f : settings.InterstitialCloseDelay,
            Closed = watched =>
            {
                // Only a rewarded video can be Skipped; an interstitial is Finished however it
                // closed.
                RaiseFinish(placementId, rewarded && !watched ? ShowResult.Skipped : ShowResult.Finished);
                Load(state, 0);
            },
        };
        // The placement stays ready when the network refuses, because Ready is cleared only after
        // this check.
        if (!Network.ShowFullWindow(ad))
        {
            RaiseFinish(placementId, ShowResult.Failed);
            return;
        }
        state.Ready = false;
        // Copied here so that adding or removing a listener later does not disturb the loop
        // running on the event thread.
        var targets = _listeners.ToArray();
        Network.Raise(() =>
        {
            foreach (var l in targets) l.OnKorvaAdsDidStart(placementId);
        });
    }

    /// <summary>
    /// The state goes along as the owner, which is how LoadCode recognises the load.
    /// </summary>
    private void Load(PlacementState state, double after) => Network.RequestLoad(state.Answered, after, state);

    private void Answered(PlacementState state, bool filled)
    {
        string id = state.Placement.Id;
        var targets = _listeners.ToArray();
        if (filled)
        {
            state.Ready = true;
            Network.Raise(() =>
            {
                foreach (var l in targets) l.OnKorvaAdsReady(id);
            });
            return;
        }
        Network.Raise(() =>
        {
            foreach (var l in targets) l.OnKorvaAdsDidError($"No fill for placement {id}");
        });
        // A failed load waits RetrySeconds, while the load after a show asks for no wait, so an
        // empty network is not asked continuously.
        Load(state, Network.Settings.RetrySeconds);
    }

    /// <summary>The code a run's start gives a load of this SDK's: 10 and up its placements in order, 20 its banner; -1 for none of its.</summary>
    internal int LoadCode(object? owner)
    {
        if (ReferenceEquals(owner, Banner)) return 20;
        int i = 0;
        foreach (var state in _placements.Values)
        {
            // With placements "video" and "rewardedVideo" added in that order, their loads give 10
            // and 11.
            if (ReferenceEquals(owner, state)) return 10 + i;
            i++;
        }
        return -1;
    }

    internal void RestoreLoad(int code, double dueAt)
    {
        if (code == 20)
        {
            Banner.RestoreLoad(dueAt);
            return;
        }
        int i = 0;
        foreach (var state in _placements.Values)
        {
            // Counts as LoadCode does: code 11 fails against 10, then matches the second state.
            if (code == 10 + i++)
            {
                Network.RequestLoadAt(dueAt, state.Answered, state);
                return;
            }
        }
        throw Replays.CarriedReader.Impossible("an ad load the network does not make");
    }

    /// <summary>Initialised or not, with which game, each placement ready or not, and the banner; the listeners are the game's to add again.</summary>
    internal void WriteCarried(BinaryWriter w)
    {
        w.Write(IsInitialized);
        w.Write(GameId ?? "");
        w.Write(TestMode);
        // One flag per placement with no count or name, so the reader needs the same placements in
        // the same order.
        foreach (var state in _placements.Values) w.Write(state.Ready);
        Banner.WriteCarried(w);
    }

    internal void ReadCarried(Replays.CarriedReader r, string bannerPlacement)
    {
        IsInitialized = r.Bool("the network's start");
        string game = r.Text("the network's game");
        // The text is read in any case to keep the reader in step, but dropped when the network
        // had not started.
        GameId = IsInitialized ? game : null;
        TestMode = r.Bool("the network's test mode");
        foreach (var state in _placements.Values) state.Ready = r.Bool("a placement's readiness");
        Banner.ReadCarried(r, id => id == bannerPlacement);
    }

    private void RaiseFinish(string placementId, ShowResult result)
    {
        var targets = _listeners.ToArray();
        Network.Raise(() =>
        {
            foreach (var l in targets) l.OnKorvaAdsDidFinish(placementId, result);
        });
    }

    private sealed class PlacementState
    {
        public PlacementState(KorvaSdk sdk, KorvaPlacement placement)
        {
            Placement = placement;
            // One delegate per placement, made once, so a load's answer finds its state without a
            // lookup.
            Answered = filled => sdk.Answered(this, filled);
        }

        public Action<bool> Answered { get; }

        public KorvaPlacement Placement { get; }
        public bool Ready { get; set; }
    }
}
