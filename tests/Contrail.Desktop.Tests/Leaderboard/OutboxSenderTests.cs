/*
 * Checks the background sending of stored scores against a real outbox in a temporary folder:
 * nothing is started when it is empty, and a failed attempt keeps its entry.
 */
using System.Diagnostics;
using Contrail.Desktop.Leaderboard;
using Contrail.Game.Leaderboard;

namespace Contrail.Desktop.Tests.Leaderboard;

public class OutboxSenderTests
{
    [Fact]
    public void Nothing_waiting_starts_no_thread_and_an_unreachable_service_leaves_the_run_waiting()
    {
        string data = Path.Combine(Path.GetTempPath(), "contrail-outbox-sender-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            Assert.Null(OutboxSender.StartIfPending(data, _ => { }));

            var outbox = new ScoreOutbox(data);
            // Port 1 on the loopback address refuses at once: no service, no waiting on a far host.
            outbox.Add([1, 2, 3], ScoreClient.ServiceAddress("http://127.0.0.1:1/")!, "Nobody", DateTime.UtcNow.AddMinutes(-1));
            // The sender may report from its own thread while the test reads, hence a concurrent
            // queue.
            var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var sender = OutboxSender.StartIfPending(data, said.Enqueue);
            Assert.NotNull(sender);
            // The loop gives up after 30 seconds without failing; the attempt count below decides.
            var deadline = Stopwatch.StartNew();
            while (outbox.Entries().Single().Attempts == 0 && deadline.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(10);
            var stopping = Stopwatch.StartNew();
            // Stopping must be quick although an entry is still waiting to be sent.
            sender.Dispose();
            Assert.True(stopping.Elapsed < TimeSpan.FromSeconds(3), $"stopping took {stopping.Elapsed}");
            var entry = Assert.Single(outbox.Entries());
            Assert.Equal(1, entry.Attempts);
            Assert.Contains(said, line => line.Contains("cannot be reached"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
