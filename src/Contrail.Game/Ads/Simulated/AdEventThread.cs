namespace Contrail.Game.Ads.Simulated;

/// <summary>
/// The thread a program's simulated networks raise their events on, as real SDKs do: events run one after
/// another, in the order they were raised, never on the game's main thread. The thread starts with the first
/// event and ends after a minute without one (or when disposed), so a game that is never shut down, as in
/// tests, leaves no thread behind for long.
/// </summary>
public sealed class AdEventThread : IDisposable
{
    private static readonly TimeSpan IdleTimeout = TimeSpan.FromMinutes(1);

    private readonly string _name;
    private readonly object _gate = new();
    private readonly Queue<Action> _queue = new();
    private Thread? _thread;
    private volatile int _threadId = -1;
    private int _pending;
    private bool _disposed;
    private Exception? _fault;

    public AdEventThread(string name) => _name = name;

    /// <summary>The thread's id while it runs; -1 before the first event.</summary>
    public int ManagedThreadId => _threadId;

    /// <summary>Whether the caller is this thread, delivering an event.</summary>
    public bool IsCurrent => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>The first handler failure since the last call, if any; the thread itself goes on with the next event.</summary>
    public Exception? TakeFault() => Interlocked.Exchange(ref _fault, null);

    public void Post(Action raise)
    {
        lock (_gate)
        {
            // After the program's shutdown no frame runs that could act on an event.
            if (_disposed) return;
            _pending++;
            _queue.Enqueue(raise);
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = _name };
                _threadId = _thread.ManagedThreadId;
                _thread.Start();
            }
            else
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Blocks until every event posted so far has been delivered.</summary>
    public void WaitUntilIdle()
    {
        lock (_gate)
        {
            while (_pending > 0) Monitor.Wait(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action raise;
            lock (_gate)
            {
                while (_queue.Count == 0)
                {
                    // Idle for long, or told to stop: the thread ends; the next event starts another.
                    if ((_disposed || !Monitor.Wait(_gate, IdleTimeout)) && _queue.Count == 0)
                    {
                        _thread = null;
                        return;
                    }
                }
                raise = _queue.Dequeue();
            }
            try
            {
                raise();
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _fault, e, null);
            }
            lock (_gate)
            {
                _pending--;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Lets the thread deliver what is queued and end.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
    }
}
