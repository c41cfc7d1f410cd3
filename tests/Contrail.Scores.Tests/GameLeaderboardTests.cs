/*
 * Runs a LeaderboardLink against a scores service started by the test, with a data folder of its
 * own under the temp path. The folder is given a profile with the service's address and the replay
 * file that the history entry names before the link is created. Submit, LoadBoard and Watch only
 * start the work, and PollUntil then calls Poll until the outcome shows on the link. One test
 * follows a run to the board and back as a replay, the other lets the first try fail and the
 * second succeed.
 */
using Contrail.Game.History;
using Contrail.Game.Leaderboard;

namespace Contrail.Scores.Tests;

/// <summary>The game's leaderboard link, as its screens use it, against the real service.</summary>
public class GameLeaderboardTests
{
    /// <summary>
    /// Polls before each check, so the condition sees the newest state. The limit is 60 s of real
    /// time, independent of the clock given to the link, and the failure message names what was
    /// awaited.
    /// </summary>
    private static void PollUntil(LeaderboardLink link, Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            link.Poll();
            if (done()) return;
            Assert.True(DateTime.UtcNow < deadline, $"waited 60 s for {what}");
            Thread.Sleep(10);
        }
    }

    [Fact]
    public async Task A_run_submitted_from_the_game_over_screen_shows_on_the_board_with_its_rank_and_plays_back_byte_for_byte()
    {
        await using var service = await ScoresService.StartAsync();
        string data = Path.Combine(Path.GetTempPath(), "contrail-link-tests-" + Guid.NewGuid().ToString("N"));
        var ended = DateTime.UtcNow;
        // The entry's Replay and the file in the runs folder must bear this same name, as that is
        // how the run is matched to its bytes.
        string name = RunsFolder.ReplayName(ended.AddMinutes(-1), 1);
        Directory.CreateDirectory(RunsFolder.PathIn(data));
        byte[] replay = Replays.OneRun;
        File.WriteAllBytes(Path.Combine(RunsFolder.PathIn(data), name), replay);
        var history = new RunHistory([new RunEntry { EndUtc = ended, Seconds = 20, Aircraft = "Swift", Replay = name, RunNumber = 1 }]);
        new LeaderboardProfile("Link Test", service.Address).Write(data);

        var link = new LeaderboardLink(data, TimeSpan.FromSeconds(20), () => DateTime.UtcNow);
        try
        {
            Assert.True(link.CanSubmit);
            link.Submit(history, 1, DateTime.UtcNow);
            Assert.True(link.Sending);
            PollUntil(link, () => !link.Sending, "the submission");
            // Assert.True is used instead of Assert.Equal so that a failure prints the link's own
            // message with the reason.
            Assert.True(link.Submitted == SubmitKind.Accepted, link.Message);
            Assert.Contains("rank 1", link.Message);
            // A fresh outbox over the same folder shows that nothing is left waiting on disk.
            Assert.Empty(new ScoreOutbox(data).Entries());

            link.LoadBoard(null);
            Assert.Equal(BoardState.Loading, link.State);
            PollUntil(link, () => link.State != BoardState.Loading, "the board");
            Assert.Equal(BoardState.Shown, link.State);
            var row = Assert.Single(link.Rows);
            Assert.Equal("Link Test", row.Name);
            Assert.NotNull(link.Mine);
            Assert.Equal(1, link.Mine!.Rank);
            Assert.Equal(row.Id, link.Mine.Id);

            link.Watch(row);
            // Also stops on the message of a failed fetch, so a failure shows at once and not
            // after 60 s.
            PollUntil(link, () => link.LastFetched is not null || link.Message.StartsWith("That run"), "the fetched replay");
            Assert.Equal(replay, File.ReadAllBytes(link.LastFetched!));
            LeaderboardLink.TryDelete(link.LastFetched!);

            // A board of an aircraft nobody flew is empty, not an error.
            link.LoadBoard("No Such Plane");
            PollUntil(link, () => link.State != BoardState.Loading, "the empty board");
            Assert.Equal(BoardState.Shown, link.State);
            Assert.Empty(link.Rows);
            Assert.Null(link.Mine);
        }
        finally
        {
            // The link goes first, so that it is no longer at work in the folder when the folder
            // is deleted.
            link.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task A_run_submitted_while_the_service_is_down_is_tried_again_while_the_game_runs_and_then_accepted()
    {
        // Starting the service and stopping it again yields an address where nothing answers, and
        // a data folder to start it with later.
        var first = await ScoresService.StartAsync();
        string address = first.Address;
        string serviceData = first.DataFolder;
        await first.StopAsync();

        string data = Path.Combine(Path.GetTempPath(), "contrail-link-tests-" + Guid.NewGuid().ToString("N"));
        var ended = DateTime.UtcNow;
        string name = RunsFolder.ReplayName(ended.AddMinutes(-1), 1);
        Directory.CreateDirectory(RunsFolder.PathIn(data));
        File.WriteAllBytes(Path.Combine(RunsFolder.PathIn(data), name), Replays.AnotherRun);
        var history = new RunHistory([new RunEntry { EndUtc = ended, Seconds = 20, Aircraft = "Swift", Replay = name, RunNumber = 1 }]);
        new LeaderboardProfile("Patient", address).Write(data);

        // The wall clock as the link sees it: moved past the back-off instead of waiting it out.
        long now = DateTime.UtcNow.Ticks;
        var link = new LeaderboardLink(data, TimeSpan.FromSeconds(20), () => new DateTime(Interlocked.Read(ref now), DateTimeKind.Utc));
        try
        {
            link.Submit(history, 1, DateTime.UtcNow);
            PollUntil(link, () => !link.Sending, "the first try");
            Assert.Equal(SubmitKind.RetryLater, link.Submitted);
            Assert.Contains("cannot be reached", link.Message);
            // The failed run stays in the outbox, which is what makes the second try possible.
            Assert.Single(new ScoreOutbox(data).Entries());

            // The service must come back at the same address, since that is where the waiting run
            // is to be sent.
            await using var second = await ScoresService.StartAsync(url: address.TrimEnd('/'), folder: serviceData);
            // Moves the link's clock one second past the first back-off. Submit is not called
            // again, so polling alone must send the run.
            Interlocked.Add(ref now, (ScoreOutbox.Backoff(1) + TimeSpan.FromSeconds(1)).Ticks);
            PollUntil(link, () => link.Submitted != SubmitKind.RetryLater, "the second try");
            Assert.True(link.Submitted == SubmitKind.Accepted, link.Message);
            Assert.Empty(new ScoreOutbox(data).Entries());
        }
        finally
        {
            link.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }
}
