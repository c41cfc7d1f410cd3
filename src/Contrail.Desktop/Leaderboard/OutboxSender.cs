using Contrail.Game.Leaderboard;

namespace Contrail.Desktop.Leaderboard;

/// <summary>
/// Sends the runs waiting in the outbox while the game runs, on a thread of its own so the frame never waits for
/// the network; each is tried when its back-off has passed, and the thread ends when the outbox is empty.
/// Started only when something waits: a game with no outbox never reaches for the network.
/// </summary>
public sealed class OutboxSender : IDisposable
{
    private static readonly TimeSpan RequestDeadline = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan StopDeadline = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan LongestNap = TimeSpan.FromMinutes(1);

    private readonly ScoreOutbox _outbox;
    private readonly string _dataFolder;
    private readonly Action<string> _say;
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;

    private OutboxSender(string dataFolder, ScoreOutbox outbox, Action<string> say)
    {
        _dataFolder = dataFolder;
        _outbox = outbox;
        _say = say;
        _thread = new Thread(Loop) { IsBackground = true, Name = "Score outbox" };
    }

    public static OutboxSender? StartIfPending(string dataFolder, Action<string> say)
    {
        var outbox = new ScoreOutbox(dataFolder);
        if (outbox.Entries().Count == 0) return null;
        var sender = new OutboxSender(dataFolder, outbox, say);
        sender._thread.Start();
        return sender;
    }

    private void Loop()
    {
        string? key = PlayerKeyFile.GetOrCreate(_dataFolder, out string problem);
        if (key is null)
        {
            _say(problem);
            return;
        }
        using var client = new ScoreClient(RequestDeadline);
        var ct = _stop.Token;
        try
        {
            while (!ct.IsCancellationRequested)
            {
                foreach (var (_, result) in _outbox.SendDueAsync(client, key, DateTime.UtcNow, ct).GetAwaiter().GetResult()) _say(result.Message);
                var waiting = _outbox.Entries();
                if (waiting.Count == 0) return;
                long next = waiting.Min(e => e.NextAttemptUtcTicks);
                var nap = TimeSpan.FromTicks(Math.Clamp(next - DateTime.UtcNow.Ticks, TimeSpan.TicksPerSecond, LongestNap.Ticks));
                ct.WaitHandle.WaitOne(nap);
            }
        }
        catch (OperationCanceledException)
        {
            // The game is closing; what is left waits for the next start.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _say($"The outbox {_outbox.Folder} cannot be used: {e.Message}");
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join(StopDeadline);
        _stop.Dispose();
    }
}
