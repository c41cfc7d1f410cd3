using Contrail.Engine.Mathematics;

namespace Contrail.Game.Ads.Simulated;

/// <summary>
/// The part every simulated SDK shares: loads answered after a load time with a fill draw, the clock they run
/// on (real seconds, given each frame by the main thread), the presenter that draws the ads and the thread the
/// SDK's events are raised on. The game calls it from the main thread; its events run on the event thread, and a
/// handler there may call back in (see <see cref="Raise"/>).
/// </summary>
public sealed class SimulatedAdNetwork
{
    private readonly List<AdLoadTicket> _loads = new();
    private readonly List<AdLoadTicket> _due = new();
    private readonly SharedRandom _fill;
    private readonly AdEventThread _events;

    public SimulatedAdNetwork(string name, AdNetworkSettings settings, AdEventThread events)
    {
        Name = name;
        Settings = settings;
        _fill = new SharedRandom(settings.Seed);
        _events = events;
    }

    public string Name { get; }
    /// <summary>May be changed at any time; loads already made keep their answer time.</summary>
    public AdNetworkSettings Settings { get; set; }

    /// <summary>Real seconds, as of the last tick.</summary>
    public double Now { get; private set; }

    public IAdPresenter? Presenter { get; set; }
    public int EventThreadId => _events.ManagedThreadId;
    public int InterstitialsShown { get; private set; }
    public int RewardedVideosShown { get; private set; }

    /// <summary>Starts a load, <paramref name="after"/> seconds from now; <paramref name="answered"/> runs on the main
    /// thread with whether it filled.</summary>
    public AdLoadTicket RequestLoad(Action<bool> answered, double after = 0)
    {
        var ticket = new AdLoadTicket(Now + Math.Max(0, after) + Settings.LoadSeconds, answered);
        _loads.Add(ticket);
        return ticket;
    }

    /// <summary>Answers the loads that are due, in the order they were made.</summary>
    public void Tick(double now)
    {
        Now = now;
        if (!Settings.Enabled || _loads.Count == 0) return;
        _due.Clear();
        int kept = 0;
        for (int i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            if (load.IsCancelled) continue;
            if (load.DueAt <= now + 1e-9) _due.Add(load);
            else _loads[kept++] = load;
        }
        _loads.RemoveRange(kept, _loads.Count - kept);
        // Answers may start new loads; those join the list for a later tick.
        for (int i = 0; i < _due.Count; i++)
        {
            var load = _due[i];
            if (load.IsCancelled) continue;
            load.IsAnswered = true;
            load.Answered(Fills());
        }
        _due.Clear();
    }

    private bool Fills()
    {
        float rate = Settings.FillRate;
        return rate >= 1f || (rate > 0f && _fill.Value() < rate);
    }

    /// <summary>
    /// Raises an SDK event on the event thread. The main thread waits until it has been delivered, so that a
    /// run, and the replay of a recorded one, sees each outcome in the same frame every time. A handler that
    /// calls back into the network from the event thread only queues its event: the main thread's wait
    /// already covers it, and waiting there would be the event thread waiting on itself.
    /// </summary>
    public void Raise(Action raise)
    {
        _events.Post(raise);
        if (!_events.IsCurrent) _events.WaitUntilIdle();
    }

    /// <summary>The first failure of an event handler on the event thread since the last call, if any.</summary>
    public Exception? TakeEventFault() => _events.TakeFault();

    /// <summary>Hands a full-window ad to the presenter; false when it cannot be shown now.</summary>
    public bool ShowFullWindow(FullWindowAd ad)
    {
        if (Presenter is null || !Presenter.ShowFullWindow(ad)) return false;
        if (ad.Kind == FullWindowAdKind.Interstitial) InterstitialsShown++;
        else RewardedVideosShown++;
        return true;
    }

    public void ShowBanner(BannerPlace place) => Presenter?.ShowBanner(this, place);

    public void HideBanner() => Presenter?.HideBanner(this);
}
