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
        foreach (var p in placements) _placements[p.Id] = new PlacementState(p);
    }

    public SimulatedAdNetwork Network { get; }
    public KorvaBanner Banner { get; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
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
                RaiseFinish(placementId, rewarded && !watched ? ShowResult.Skipped : ShowResult.Finished);
                Load(state, 0);
            },
        };
        if (!Network.ShowFullWindow(ad))
        {
            RaiseFinish(placementId, ShowResult.Failed);
            return;
        }
        state.Ready = false;
        var targets = _listeners.ToArray();
        Network.Raise(() =>
        {
            foreach (var l in targets) l.OnKorvaAdsDidStart(placementId);
        });
    }

    private void Load(PlacementState state, double after)
    {
        string id = state.Placement.Id;
        Network.RequestLoad(filled =>
        {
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
            Load(state, Network.Settings.RetrySeconds);
        }, after);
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
        public PlacementState(KorvaPlacement placement) => Placement = placement;

        public KorvaPlacement Placement { get; }
        public bool Ready { get; set; }
    }
}
