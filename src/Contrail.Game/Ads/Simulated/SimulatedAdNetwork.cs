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
    public AdLoadTicket RequestLoad(Action<bool> answered, double after = 0, object? owner = null) =>
        RequestLoadAt(Now + Math.Max(0, after) + Settings.LoadSeconds, answered, owner);

    /// <summary>A load answered at a set real time, as one made earlier in another program was.</summary>
    internal AdLoadTicket RequestLoadAt(double dueAt, Action<bool> answered, object? owner)
    {
        var ticket = new AdLoadTicket(dueAt, answered, owner);
        _loads.Add(ticket);
        return ticket;
    }

    /// <summary>Writes the network's clock, counts, fill draws and the loads in flight, in their order, each named by its owner.</summary>
    /// <returns>False when a load in flight belongs to no ad <paramref name="codeOf"/> can name.</returns>
    internal bool WriteCarried(BinaryWriter w, Func<object?, int> codeOf)
    {
        w.Write(Now);
        w.Write(InterstitialsShown);
        w.Write(RewardedVideosShown);
        var (s0, s1, s2, s3) = _fill.State;
        w.Write(s0);
        w.Write(s1);
        w.Write(s2);
        w.Write(s3);
        int inFlight = 0;
        foreach (var load in _loads)
        {
            if (load.InFlight) inFlight++;
        }
        w.Write(inFlight);
        foreach (var load in _loads)
        {
            if (!load.InFlight) continue;
            int code = codeOf(load.Owner);
            if (code < 0) return false;
            w.Write(code);
            w.Write(load.DueAt);
        }
        return true;
    }

    /// <summary>Reads what <see cref="WriteCarried"/> wrote into a network that has made no load yet; each load goes back to its owner.</summary>
    internal void ReadCarried(Replays.CarriedReader r, Action<int, double> restoreLoad)
    {
        Now = r.Double(0, 1e9, "an ad network's clock");
        InterstitialsShown = r.Int(0, int.MaxValue, "interstitials shown");
        RewardedVideosShown = r.Int(0, int.MaxValue, "rewarded videos shown");
        var state = (r.UInt(), r.UInt(), r.UInt(), r.UInt());
        if ((state.Item1 | state.Item2 | state.Item3 | state.Item4) == 0) throw Replays.CarriedReader.Impossible("an ad network's fill draws");
        _fill.Restore(state);
        int count = r.Int(0, 64, "ad loads in flight");
        for (int i = 0; i < count; i++)
        {
            int code = r.Int(0, 99, "an ad load's owner");
            double due = r.Double(0, 1e9, "an ad load's answer time");
            restoreLoad(code, due);
        }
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
