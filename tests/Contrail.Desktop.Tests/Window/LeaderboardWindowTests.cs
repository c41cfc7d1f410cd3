/*
 * Flies a seeded headless session to obtain a real replay, serves it from an in-process HTTP
 * service, and points a windowed game at that service through leaderboard.json. The test then
 * opens the board, presses the row's watch control, leaves with Escape and checks that the replay
 * was fetched. The service answers requests one at a time on its own thread until its listener is
 * closed; the count of replays served is what it reports back to the test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Contrail.Desktop.Tests.Window;

/// <summary>The leaderboard in a real window: opened from the start screen, a row's run fetched and watched, then left.</summary>
public class LeaderboardWindowTests
{
    /// <summary>
    /// Used both in the row the service lists and in the replay route it answers, so the fetch
    /// succeeds only if the game asks for the id it was given.
    /// </summary>
    private const string RunId = "0123456789abcdef01234567";

    [SkippableFact]
    public void A_row_of_the_board_is_fetched_from_the_service_and_played_in_the_run_player()
    {
        var recorded = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(recorded);
        using (var fly = GameProcess.Start(["--headless", "--autopilot", "--ads", "off", "--seconds", "400", "--seed", "1", "--data-dir", recorded], null, removeDisplay: true))
        {
            Assert.True(fly.WaitForExit(TimeSpan.FromSeconds(90)), "the headless session did not finish");
            Assert.Equal(0, fly.ExitCode);
        }
        // Single throws unless exactly one file name ends in -1.replay, so the served bytes are
        // never picked from several candidates.
        byte[] replay = File.ReadAllBytes(Directory.GetFiles(Path.Combine(recorded, "runs"), "*-1.replay").Single());

        // Declared before the display and the window, so it is disposed after them and still
        // answers while the game is open.
        using var service = new BoardService(replay);
        var dir = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "leaderboard.json"), $"{{\"Name\":\"Window\",\"Address\":\"{service.Address}\"}}");

        using var display = TestDisplay.Open();
        using var window = GameWindow.Start(display, ["--window", "540x960", "--data-dir", dir, "--ads", "off"]);
        window.WaitFor("state Prepare");
        // Marked before the press, so the waits that start here cannot be met by earlier output,
        // nor miss a quick reply.
        int opened = window.Mark;
        var (boardX, boardY) = window.Control("Leaderboard");
        window.Press(boardX, boardY);
        window.WaitFor("Leaderboard shows 1 rows", opened);
        var (watchX, watchY) = window.Control("Watch", opened);
        window.Press(watchX, watchY);
        int watching = window.WaitFor("Watching a run from the leaderboard");
        window.Key("Escape");
        int left = window.WaitFor("Left the replay", watching);
        // Counted from the point of leaving, because the start screen already traced this state
        // once when the game opened.
        window.WaitFor("state Prepare", left);
        Assert.Equal(0, window.Close());
        Assert.True(service.ReplaysServed >= 1);
    }

    /// <summary>A stand-in score service on a loopback port: one row, its replay, no own row.</summary>
    private sealed class BoardService : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly byte[] _replay;
        private readonly Thread _thread;
        /// <summary>
        /// Written by the service thread and read by the test's, hence the interlocked increment
        /// and the volatile read.
        /// </summary>
        private int _served;

        public BoardService(byte[] replay)
        {
            _replay = replay;
            // Port 0 lets the system pick a free port, which the listener's prefix needs as a
            // number; the probe is stopped first so that the listener can bind it.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Address = $"http://127.0.0.1:{port}/";
            _listener.Prefixes.Add(Address);
            _listener.Start();
            // A background thread does not keep the test process alive if it is still blocked
            // waiting for a request.
            _thread = new Thread(Serve) { IsBackground = true };
            _thread.Start();
        }

        public string Address { get; }

        public int ReplaysServed => Volatile.Read(ref _served);

        private void Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    // Blocks until a request arrives; closing the listener in Dispose makes it
                    // throw, and the catch turns that into the normal end of the thread.
                    context = _listener.GetContext();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
                string path = context.Request.Url!.AbsolutePath;
                byte[] body;
                int status = 200;
                string type = "application/json";
                if (path == "/leaderboard")
                    body = Encoding.UTF8.GetBytes($"[{{\"rank\":1,\"name\":\"Ace\",\"score\":42,\"aircraft\":\"Swift\",\"at\":\"2026-12-25T12:00:00Z\",\"id\":\"{RunId}\"}}]");
                else if (path == $"/runs/{RunId}/replay")
                {
                    body = _replay;
                    type = "application/octet-stream";
                    // Counted before the response is written, so it records that the replay was
                    // asked for, not that it arrived.
                    Interlocked.Increment(ref _served);
                }
                else
                {
                    status = 404;
                    body = Encoding.UTF8.GetBytes("{\"error\":\"no such thing\"}");
                }
                context.Response.StatusCode = status;
                context.Response.ContentType = type;
                context.Response.ContentLength64 = body.Length;
                context.Response.OutputStream.Write(body);
                context.Response.Close();
            }
        }

        public void Dispose()
        {
            // Close alone stops and closes: after a Stop, Close binds the port again to let it go, which fails
            // while the game's connections to it wait out their close.
            _listener.Close();
            // The wait is bounded, so a thread held up in a response delays the test's end by two
            // seconds at most.
            _thread.Join(TimeSpan.FromSeconds(2));
        }
    }
}
