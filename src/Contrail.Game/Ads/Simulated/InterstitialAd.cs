/*
 * Takes one interstitial from load to show to close. LoadAd requests a load and Answered records
 * its result; Show uses that result up and hands the network a full-window ad whose closing raises
 * OnAdClosed through the network. After Destroy, LoadAd and Show do nothing.
 */
namespace Contrail.Game.Ads.Simulated;

/// <summary>An AdMob-style interstitial: loaded once, shown once, then closed; a new one is made for the next time.</summary>
public sealed class InterstitialAd
{
    private readonly SimulatedAdNetwork _network;
    private AdLoadTicket? _load;
    private bool _loaded;

    internal InterstitialAd(SimulatedAdNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    /// <summary>Raised on the network's event thread when the ad has been closed.</summary>
    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        _load?.Cancel();
        _load = _network.RequestLoad(Answered, owner: this);
    }

    /// <summary>
    /// An unfilled answer, or one after Destroy, also clears an earlier loaded state.
    /// </summary>
    private void Answered(bool filled) => _loaded = filled && !IsDestroyed;

    internal bool Loaded => _loaded;

    internal void Restore(bool loaded) => _loaded = loaded;

    /// <summary>
    /// The ticket is kept so that Destroy or a new LoadAd can cancel a restored load too.
    /// </summary>
    internal void RestoreLoad(double dueAt) => _load = _network.RequestLoadAt(dueAt, Answered, this);

    public bool IsLoaded() => _loaded && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        // Cleared before the ad is handed over, so one load serves one Show.
        _loaded = false;
        var settings = _network.Settings;
        _network.ShowFullWindow(new FullWindowAd
        {
            Kind = FullWindowAdKind.Interstitial,
            NetworkName = _network.Name,
            Length = settings.InterstitialSeconds,
            CloseDelay = settings.InterstitialCloseDelay,
            Closed = _ => _network.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty)),
        });
    }

    public void Destroy()
    {
        IsDestroyed = true;
        _load?.Cancel();
    }
}
