namespace Contrail.Game.Ads.Simulated;

/// <summary>
/// The AdMob-style network's single rewarded-video object: one video loaded at a time, its rewarded event
/// raised when it has been watched to its end and its closed event when it goes away, both on the network's
/// event thread.
/// </summary>
public sealed class RewardBasedVideoAd
{
    private readonly SimulatedAdNetwork _network;
    private AdLoadTicket? _load;
    private bool _loaded;

    internal RewardBasedVideoAd(SimulatedAdNetwork network) => _network = network;

    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<Reward>? OnAdRewarded;

    public string? AdUnitId { get; private set; }
    public int LoadRequests { get; private set; }

    /// <summary>Loads a video; a request while one is loading or loaded changes nothing.</summary>
    public void LoadAd(AdRequest request, string adUnitId)
    {
        LoadRequests++;
        if (_loaded || _load is { IsAnswered: false, IsCancelled: false }) return;
        AdUnitId = adUnitId;
        _load = _network.RequestLoad(Answered, owner: this);
    }

    private void Answered(bool filled) => _loaded = filled;

    internal bool Loaded => _loaded;

    /// <summary>Takes over a video's state from a run's start: loaded or not, and a load answered at <paramref name="dueAt"/>.</summary>
    internal void Restore(bool loaded, string? adUnitId)
    {
        _loaded = loaded;
        AdUnitId = adUnitId;
    }

    internal void RestoreLoad(double dueAt) => _load = _network.RequestLoadAt(dueAt, Answered, this);

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        _loaded = false;
        var shown = _network.ShowFullWindow(new FullWindowAd
        {
            Kind = FullWindowAdKind.RewardedVideo,
            NetworkName = _network.Name,
            Length = _network.Settings.RewardedSeconds,
            RewardEarned = () => _network.Raise(() => OnAdRewarded?.Invoke(this, new Reward("coins", 1))),
            Closed = _ => _network.Raise(RaiseClosed),
        });
        // A video that could not be put on screen still ends, so that whoever waits for it hears so.
        if (!shown) _network.Raise(RaiseClosed);
    }

    private void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}
