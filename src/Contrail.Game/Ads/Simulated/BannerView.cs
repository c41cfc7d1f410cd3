/*
 * Tracks whether a banner has loaded and whether it is wanted, and tells the network to show or
 * hide the strip. LoadAd asks for a load and Answered takes the reply; a filled answer, Show and
 * Hide all end in Apply, which acts on IsVisible. After Destroy, those calls do nothing.
 */
namespace Contrail.Game.Ads.Simulated;

/// <summary>An AdMob-style banner: shown as soon as it has loaded unless hidden; shown and hidden at will.</summary>
public sealed class BannerView
{
    private readonly SimulatedAdNetwork _network;
    private AdLoadTicket? _load;
    private bool _wanted = true;

    internal BannerView(SimulatedAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsVisible => IsLoaded && _wanted && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        // IsLoaded is left as it is, so a banner already up stays up while the new load runs.
        _load?.Cancel();
        _load = _network.RequestLoad(Answered, owner: this);
    }

    private void Answered(bool filled)
    {
        // A failed load leaves an earlier filled one standing.
        if (!filled || IsDestroyed) return;
        IsLoaded = true;
        Apply();
    }

    internal bool Wanted => _wanted;

    /// <summary>Takes over a banner's state from a run's start; what it shows is the overlay's to restore.</summary>
    internal void Restore(bool loaded, bool wanted)
    {
        // Sets the flags without Apply, so the strip is not touched here.
        IsLoaded = loaded;
        _wanted = wanted;
    }

    internal void RestoreLoad(double dueAt) => _load = _network.RequestLoadAt(dueAt, Answered, this);

    public void Show()
    {
        if (_wanted || IsDestroyed) return;
        _wanted = true;
        Apply();
    }

    public void Hide()
    {
        if (!_wanted || IsDestroyed) return;
        _wanted = false;
        Apply();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        _load?.Cancel();
        _network.HideBanner();
    }

    private void Apply()
    {
        if (IsVisible) _network.ShowBanner(Position == AdPosition.Top ? BannerPlace.Top : BannerPlace.Bottom);
        else _network.HideBanner();
    }
}
