using System.Threading.Channels;

namespace Contrail.Scores.Verification;

/// <summary>
/// A fixed number of verifier processes, each fed by its own thread from one bounded queue. A submission that
/// finds the queue full is turned away at once rather than left waiting.
/// </summary>
public sealed class VerificationPool : IDisposable
{
    private readonly Channel<Job> _queue;
    private readonly VerifierWorker[] _workers;
    private readonly Thread[] _threads;

    public VerificationPool(VerifierCommand command, int workers, int queueLength, TimeSpan cpuCap)
    {
        Workers = workers;
        _queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(queueLength) { FullMode = BoundedChannelFullMode.Wait, SingleWriter = false });
        _workers = new VerifierWorker[workers];
        _threads = new Thread[workers];
        for (int i = 0; i < workers; i++)
        {
            var worker = _workers[i] = new VerifierWorker(command, cpuCap);
            _threads[i] = new Thread(() => Serve(worker)) { IsBackground = true, Name = $"verifier {i + 1}" };
            _threads[i].Start();
        }
    }

    public int Workers { get; }

    /// <summary>The verdict to come, or null when the queue is full.</summary>
    public Task<Verdict>? TrySubmit(byte[] replay)
    {
        var job = new Job(replay);
        return _queue.Writer.TryWrite(job) ? job.Done.Task : null;
    }

    private void Serve(VerifierWorker worker)
    {
        try
        {
            worker.Warm();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Tried again with the first replay, whose submitter then hears why.
        }
        var reader = _queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var job))
            {
                Verdict verdict;
                try
                {
                    verdict = worker.Verify(job.Replay);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The thread lives on for the next replay; this submitter hears the service cannot answer now.
                    job.Done.TrySetException(e);
                    continue;
                }
                job.Done.TrySetResult(verdict);
            }
        }
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        foreach (var t in _threads) t.Join(TimeSpan.FromSeconds(10));
        foreach (var w in _workers) w.Dispose();
    }

    private sealed class Job
    {
        public Job(byte[] replay) => Replay = replay;

        public byte[] Replay { get; }
        public TaskCompletionSource<Verdict> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
