/*
 * Keeps one thread spinning for each requested load thread from Start until Dispose, which raises
 * a shared flag and joins them all.
 */
namespace Contrail.Bench;

/// <summary>Busy threads standing in for the other programs a player's machine runs, until disposed.</summary>
internal sealed class CpuLoad : IDisposable
{
    private readonly Thread[] _threads;
    /// <summary>
    /// Volatile, so each Spin loop rereads it and sees the write that Dispose makes from another
    /// thread.
    /// </summary>
    private volatile bool _stop;

    private CpuLoad(int threads)
    {
        _threads = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
            _threads[i] = new Thread(Spin) { IsBackground = true, Name = $"load {i}" };
            _threads[i].Start();
        }
    }

    public int Threads => _threads.Length;

    public static CpuLoad Start(int threads) => new(threads);

    private void Spin()
    {
        double x = 1;
        while (!_stop) x = x * 1.0000001 + 1e-9;
        GC.KeepAlive(x);
    }

    public void Dispose()
    {
        _stop = true;
        foreach (var t in _threads) t.Join();
    }
}
