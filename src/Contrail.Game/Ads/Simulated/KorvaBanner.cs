namespace Contrail.Game.Ads.Simulated;

/// <summary>The Korva-style network's banner: loaded for a placement when asked, then shown and hidden at will.</summary>
public sealed class KorvaBanner
{
    private readonly SimulatedAdNetwork _network;
    private AdLoadTicket? _load;
    private bool _showing;

    internal KorvaBanner(SimulatedAdNetwork network) => _network = network;

    public bool IsLoaded { get; private set; }
    public string? PlacementId { get; private set; }
    public int LoadRequests { get; private set; }
    public bool IsVisible => IsLoaded && _showing;

    public void Load(string placementId)
    {
        LoadRequests++;
        if (_load is { IsAnswered: false, IsCancelled: false }) return;
        _load = _network.RequestLoad(filled =>
        {
            if (!filled) return;
            IsLoaded = true;
            PlacementId = placementId;
            Apply();
        });
    }

    public void Show(string placementId)
    {
        if (IsLoaded && PlacementId != placementId) return;
        Show();
    }

    /// <summary>Shows the banner again, without naming a placement.</summary>
    public void Show()
    {
        if (_showing) return;
        _showing = true;
        Apply();
    }

    public void Hide(bool destroy = false)
    {
        if (destroy)
        {
            _load?.Cancel();
            IsLoaded = false;
            PlacementId = null;
        }
        if (!_showing && !destroy) return;
        _showing = false;
        Apply();
    }

    private void Apply()
    {
        if (IsVisible) _network.ShowBanner(BannerPlace.Bottom);
        else _network.HideBanner();
    }
}
