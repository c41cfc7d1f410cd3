/*
 * Sends recorded runs through ScoreOutbox and ScoreClient to a scores service started by the test.
 * The time is passed in on each call, so the back-off is checked without waiting for it. Entries
 * live in the data folder, so a second ScoreOutbox over the same folder stands for a restarted
 * game. An accepted or refused run leaves the outbox, while one that could not be delivered stays
 * with its attempt count and next due time.
 */
using Contrail.Game.Leaderboard;

namespace Contrail.Scores.Tests;

/// <summary>The game's side: its key, its outbox and its client, against the real service.</summary>
public class GameOutboxTests
{
    private static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "contrail-outbox-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task A_run_sent_while_the_service_is_down_waits_and_goes_out_after_a_restart()
    {
        string data = NewDataFolder();
        string key = PlayerKeyFile.GetOrCreate(data, out _)!;
        // The second call must read back the key made by the first, because a new key on each
        // start would make the player a different one.
        Assert.Equal(key, PlayerKeyFile.GetOrCreate(data, out _));
        Assert.True(key.Length >= 32);

        var first = await ScoresService.StartAsync();
        string address = first.Address;
        string serviceData = first.DataFolder;
        await first.StopAsync();

        var now = new DateTime(2026, 12, 25, 18, 0, 0, DateTimeKind.Utc);
        using var client = new ScoreClient(TimeSpan.FromSeconds(10));
        var outbox = new ScoreOutbox(data);
        var entry = outbox.Add(Replays.OneRun, ScoreClient.ServiceAddress(address)!, "Offline", now);
        var down = await outbox.SendDueAsync(client, key, now, CancellationToken.None);
        Assert.Equal(SubmitKind.RetryLater, Assert.Single(down).Result.Kind);
        Assert.Contains("cannot be reached", down[0].Result.Message);

        // A later start of the game finds it; not due until the back-off has passed.
        var restarted = new ScoreOutbox(data);
        var kept = Assert.Single(restarted.Entries());
        Assert.Equal(entry.Id, kept.Id);
        Assert.Equal(1, kept.Attempts);
        // One failed try gives a back-off of 30 s, so an entry sent at 18:00:00 is next due at
        // 18:00:30. Ten seconds in, nothing is sent.
        Assert.Equal((now + ScoreOutbox.Backoff(1)).Ticks, kept.NextAttemptUtcTicks);
        Assert.Empty(await restarted.SendDueAsync(client, key, now.AddSeconds(10), CancellationToken.None));

        await using var second = await ScoresService.StartAsync(url: address.TrimEnd('/'), folder: serviceData);
        // The time is exactly the due time, so the limit is inclusive.
        var up = await restarted.SendDueAsync(client, key, now + ScoreOutbox.Backoff(1), CancellationToken.None);
        var accepted = Assert.Single(up).Result;
        Assert.Equal(SubmitKind.Accepted, accepted.Kind);
        Assert.Equal(1, accepted.Rank);
        Assert.Empty(restarted.Entries());
        // The wait doubles from 30 s to 60 s and is held at one hour, however many tries have
        // failed.
        Assert.Equal([TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(60), TimeSpan.FromHours(1)],
            new[] { ScoreOutbox.Backoff(1), ScoreOutbox.Backoff(2), ScoreOutbox.Backoff(40) });
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public async Task A_refused_run_leaves_the_outbox_with_the_services_reason()
    {
        string data = NewDataFolder();
        await using var service = await ScoresService.StartAsync();
        using var client = new ScoreClient(TimeSpan.FromSeconds(30));
        var outbox = new ScoreOutbox(data);
        // A new entry is due at once: it is added and sent at the same instant.
        outbox.Add(Replays.TwoRuns, ScoreClient.ServiceAddress(service.Address)!, "Twice", DateTime.UnixEpoch);
        var result = Assert.Single(await outbox.SendDueAsync(client, PlayerKeyFile.GetOrCreate(data, out _)!, DateTime.UnixEpoch, CancellationToken.None)).Result;
        Assert.Equal(SubmitKind.Refused, result.Kind);
        Assert.Contains("holds 2 runs", result.Message);
        // Unlike a failed delivery, a refusal is final, so the entry is not kept for another try.
        Assert.Empty(outbox.Entries());
        // Only a web address without a user name and password is taken, anything else gives null.
        // The closing slash is added so that relative paths resolve below "scores/" and do not
        // replace it.
        Assert.Null(ScoreClient.ServiceAddress("file:///etc/passwd"));
        Assert.Null(ScoreClient.ServiceAddress("http://user:pw@example.org/"));
        Assert.Equal("http://example.org/scores/", ScoreClient.ServiceAddress("http://example.org/scores")!.ToString());
        Directory.Delete(data, recursive: true);
    }
}
