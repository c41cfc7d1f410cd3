using System.Collections.Concurrent;

namespace Contrail.Game.Ads.Simulated;

/// <summary>
/// The thread a network's SDK raises its events on, as real SDKs do: events run one after another, in the order
/// they were raised, never on the game's main thread.
/// </summary>
public sealed class AdEventThread
{
    private static readonly Lazy<AdEventThread> SharedThread = new(() => new AdEventThread("Ad network events"));

    private readonly BlockingCollection<Action> _queue = new();
    private readonly object _idleLock = new();
    private readonly Thread _thread;
    private int _pending;
    private Exception? _fault;

    private AdEventThread(string name)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>One thread for every simulated network of the process, like the SDKs' own.</summary>
    public static AdEventThread Shared => SharedThread.Value;

    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>Whether the caller is this thread, delivering an event.</summary>
    public bool IsCurrent => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    /// <summary>The first handler failure since the last call, if any; the thread itself goes on with the next event.</summary>
    public Exception? TakeFault() => Interlocked.Exchange(ref _fault, null);

    public void Post(Action raise)
    {
        Interlocked.Increment(ref _pending);
        _queue.Add(raise);
    }

    /// <summary>Blocks until every event posted so far has been delivered.</summary>
    public void WaitUntilIdle()
    {
        lock (_idleLock)
        {
            while (Volatile.Read(ref _pending) > 0) Monitor.Wait(_idleLock);
        }
    }

    private void Run()
    {
        foreach (var raise in _queue.GetConsumingEnumerable())
        {
            try
            {
                raise();
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _fault, e, null);
            }
            lock (_idleLock)
            {
                Interlocked.Decrement(ref _pending);
                Monitor.PulseAll(_idleLock);
            }
        }
    }
}
