/*
 * Keeps a banner's load and its wish to show apart, and puts the strip at the bottom when both
 * hold. Load asks the network and Answered takes the reply; Show and Hide change the wish, and
 * Apply turns the combined state into a network call. The carried methods save and restore the
 * fields without calling Apply.
 */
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
        // A request made while one is in flight is counted but not sent, and the answer stays with
        // the first placement.
        if (_load is { IsAnswered: false, IsCancelled: false }) return;
        // Set before the request because Answered copies it to PlacementId.
        _loadFor = placementId;
        _load = _network.RequestLoad(Answered, owner: this);
    }

    // The placement the load in flight is for.
    private string? _loadFor;

    private void Answered(bool filled)
    {
        if (!filled) return;
        IsLoaded = true;
        PlacementId = _loadFor;
        Apply();
    }

    internal void WriteCarried(BinaryWriter w)
    {
        w.Write(IsLoaded);
        w.Write(_showing);
        w.Write(PlacementId ?? "");
        w.Write(_loadFor ?? "");
        w.Write(LoadRequests);
    }

    internal void ReadCarried(Replays.CarriedReader r, Func<string, bool> knownPlacement)
    {
        IsLoaded = r.Bool("the banner's load");
        _showing = r.Bool("the banner's showing");
        PlacementId = Placement(r.Text("a banner placement"), knownPlacement);
        _loadFor = Placement(r.Text("a banner placement"), knownPlacement);
        LoadRequests = r.Int(0, int.MaxValue, "banner loads asked");
    }

    /// <summary>
    /// Empty text becomes null; a name the caller's check rejects stops the read.
    /// </summary>
    private static string? Placement(string text, Func<string, bool> known) =>
        text.Length == 0 ? null : known(text) ? text : throw Replays.CarriedReader.Impossible("a banner placement the game does not have");

    internal void RestoreLoad(double dueAt) => _load = _network.RequestLoadAt(dueAt, Answered, this);

    public void Show(string placementId)
    {
        // Before a load fills, a show for any placement is accepted and takes effect when the
        // answer comes; afterwards the name has to match.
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
        // Destroying goes on even when nothing was showing.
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
