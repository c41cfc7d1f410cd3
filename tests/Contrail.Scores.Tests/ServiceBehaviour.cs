/*
 * Checks the service from outside, through HTTP answers alone. The abstract class holds the tests
 * and each subclass chooses the database through StartAsync, so both databases must give the same
 * answers. A test starts a service of its own and submits replays from Replays or ReplayMaker,
 * some of them altered with ReplayBytes, then checks status codes, JSON and the leaderboard. The
 * PostgreSQL class adds a test for a database that disappears while the service runs.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Contrail.Scores.Tests;

/// <summary>What the service does, the same on either database.</summary>
public abstract class ServiceBehaviour
{
    /// <summary>
    /// Must give a service with no runs in it: the tests expect a first rank of 1 and boards of
    /// exact lengths. The tests are skippable, so a start that raises a skip is reported as
    /// skipped, not failed.
    /// </summary>
    protected abstract Task<ScoresService> StartAsync();

    /// <summary>
    /// The document is not disposed here because the returned element still reads from it.
    /// </summary>
    private static async Task<JsonElement> Json(HttpResponseMessage response) =>
        JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;

    [SkippableFact]
    public async Task A_real_run_is_accepted_ranked_listed_and_served_back()
    {
        await using var service = await StartAsync();
        var run = Replays.OneRun;
        string key = Replays.NewKey();

        // The name carries a zero-width space and a bell character, and the board must show it
        // without them, as "Ace Pilot".
        var accepted = await service.SubmitAsync(run, key, "Ace\u200B\u0007 Pilot");
        Assert.Equal(HttpStatusCode.Created, accepted.StatusCode);
        var body = await Json(accepted);
        string id = body.GetProperty("id").GetString()!;
        int score = body.GetProperty("score").GetInt32();
        Assert.True(score > 0);
        // The board was empty, so the first run ranks 1 whatever its score.
        Assert.Equal(1, body.GetProperty("rank").GetInt64());

        // A better run by another player goes above it; the first player's own rank follows.
        var rival = Replays.AnotherRun;
        var second = await service.SubmitAsync(rival, Replays.NewKey(), "Rival");
        Assert.Equal(HttpStatusCode.Created, second.StatusCode);
        int rivalScore = (await Json(second)).GetProperty("score").GetInt32();

        var board = await Json(await service.Client.GetAsync("/leaderboard?limit=10"));
        Assert.Equal(2, board.GetArrayLength());
        var rows = board.EnumerateArray().ToArray();
        Assert.Equal([1L, 2L], rows.Select(r => r.GetProperty("rank").GetInt64()));
        // Which recording scores higher is not fixed here, so the test checks the order of the
        // rows and finds its own row by id.
        Assert.True(rows[0].GetProperty("score").GetInt32() >= rows[1].GetProperty("score").GetInt32());
        var mine = rows.Single(r => r.GetProperty("id").GetString() == id);
        Assert.Equal("Ace Pilot", mine.GetProperty("name").GetString());
        Assert.Equal("Swift", mine.GetProperty("aircraft").GetString());
        Assert.True(DateTimeOffset.TryParse(mine.GetProperty("at").GetString(), out _));
        Assert.Equal(2, (await Json(await service.Client.GetAsync("/leaderboard?aircraft=Swift"))).GetArrayLength());
        // No run was flown with Nova, so the filter must give an empty list, not an error.
        Assert.Equal(0, (await Json(await service.Client.GetAsync("/leaderboard?aircraft=Nova"))).GetArrayLength());

        var me = new HttpRequestMessage(HttpMethod.Get, "/leaderboard/me");
        me.Headers.Add("X-Player-Key", key);
        var myRow = await Json(await service.Client.SendAsync(me));
        Assert.Equal(id, myRow.GetProperty("id").GetString());
        // On equal scores the run submitted first keeps the higher place, hence the >=.
        Assert.Equal(score >= rivalScore ? 1 : 2, myRow.GetProperty("rank").GetInt64());

        // The replay must come back byte for byte as it was sent.
        Assert.Equal(run, await service.Client.GetByteArrayAsync($"/runs/{id}/replay"));
        Assert.Equal(HttpStatusCode.NotFound, (await service.Client.GetAsync("/runs/000000000000000000000000/replay")).StatusCode);
        // Decoded, this id is a quote followed by SQL. It must be looked up as plain text and
        // found missing, like the unknown id above.
        Assert.Equal(HttpStatusCode.NotFound, (await service.Client.GetAsync("/runs/'%20OR%201=1--/replay")).StatusCode);

        // The same run again: the same answer for its player (a retry), refused for anyone else.
        var retry = await service.SubmitAsync(run, key, "Renamed");
        // A retry answers 200 with the first id, where a new run answers 201. The new name it
        // carries still takes effect, as the board shows below.
        Assert.Equal(HttpStatusCode.OK, retry.StatusCode);
        Assert.Equal(id, (await Json(retry)).GetProperty("id").GetString());
        var stolen = await service.SubmitAsync(run, Replays.NewKey(), "Thief");
        Assert.Equal(HttpStatusCode.UnprocessableEntity, stolen.StatusCode);
        // Submitting with the same key renamed the player everywhere.
        var renamed = await Json(await service.Client.GetAsync("/leaderboard"));
        Assert.Contains(renamed.EnumerateArray(), r => r.GetProperty("name").GetString() == "Renamed");

        var health = await Json(await service.Client.GetAsync("/health"));
        Assert.Equal("ok", health.GetProperty("status").GetString());
    }

    /// <summary>
    /// Each case has a label, a function that makes the bytes and a part of the expected error
    /// text. The functions put off the slow recording until a case runs. Most edits repair the
    /// checksum so that a later check has to refuse them. A raised wallet, for example, is caught
    /// by comparison with the saved coins; when both are raised to 5000 they agree, and only the
    /// outcome gives the forgery away.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Forgeries() => new()
    {
        { "one input byte changed", () =>
            {
                var r = Replays.OneRun;
                int at = ReplayBytes.KeysOfFrame(r, 200);
                int keys = BinaryPrimitives.ReadInt32LittleEndian(r.AsSpan(at));
                // The new value differs from the old whatever was recorded: 1 becomes 2, and
                // anything else becomes 1.
                BinaryPrimitives.WriteInt32LittleEndian(r.AsSpan(at), keys == 1 ? 2 : 1);
                return ReplayBytes.FixChecksum(r);
            }, "outcome does not match" },
        { "claimed score raised", () =>
            {
                var r = Replays.OneRun;
                int at = ReplayBytes.ClaimedScore(r);
                // Only the claim changes, by 1000; the frames still lead to the old score.
                BinaryPrimitives.WriteInt32LittleEndian(r.AsSpan(at), BinaryPrimitives.ReadInt32LittleEndian(r.AsSpan(at)) + 1000);
                return ReplayBytes.FixChecksum(r);
            }, "outcome does not match" },
        { "frame times shrunk below 1/480 s", () =>
            {
                var r = Replays.OneRun;
                // 1/600 s is under the lower bound of 1/480 s, so the frame times themselves are
                // the reason for refusal.
                ReplayBytes.SetDeltas(r, 100, 1f / 600f);
                return ReplayBytes.FixChecksum(r);
            }, "between 1/480 and 1/15" },
        { "frame times shrunk within the bounds", () =>
            {
                var r = Replays.OneRun;
                // A third of 1/60 s is 1/180 s, which lies within the bounds, so this edit has to
                // be caught by the outcome.
                ReplayBytes.SetDeltas(r, 400, ReplayBytes.DeltaOfFrame(r, 0) / 3f);
                return ReplayBytes.FixChecksum(r);
            }, "outcome does not match" },
        { "two runs", () => Replays.TwoRuns, "holds 2 runs" },
        { "another game version", () => ReplayBytes.WithGameVersion(Replays.OneRun, "0.0.9"), "Contrail 0.0.9" },
        { "flown by the autopilot", () =>
            {
                var r = Replays.OneRun;
                r[ReplayBytes.AutopilotFlag(r)] = 1;
                return ReplayBytes.FixChecksum(r);
            }, "autopilot" },
        { "a power-up above its top level", () => ReplayMaker.Record(seed: 3, savedData: ReplayMaker.SavedData(("ST_LEVEL_KEY", 9))), "shield is at level 9" },
        { "an aircraft that is not the game's", () => ReplayMaker.Record(seed: 3, savedData: ReplayMaker.SavedData(("VANTOR_CURRENT_CHARACTER", 40))), "not one of the game's" },
        { "an aircraft flown without being bought", () => ReplayMaker.Record(seed: 3, savedData: ReplayMaker.SavedData(("VANTOR_CURRENT_CHARACTER", 3))), "without having been bought" },
        { "practice mode, where nothing hits the aircraft", () => ReplayMaker.Record(seed: 3, savedData: ReplayMaker.SavedData(("PracticeMode", 1))), "does not end in a game over" },
        { "one byte changed, checksum left", () =>
            {
                var r = Replays.OneRun;
                // Flipping one bit always changes the byte. FixChecksum is left out on purpose, as
                // the checksum is what must fail.
                r[ReplayBytes.KeysOfFrame(r, 100)] ^= 0x40;
                return r;
            }, "checksum" },
        { "cut short", () => Replays.OneRun[..2000], "cut short" },
        { "a later run's wallet raised", () => ReplayBytes.WithCarried(Replays.LaterRun, c =>
            BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(ReplayBytes.CarriedCoins), BinaryPrimitives.ReadInt32LittleEndian(c.AsSpan(ReplayBytes.CarriedCoins)) + 5000)),
            "wallet that differs from the saved coins" },
        { "a later run's wallet raised with its saved coins", () => ReplayBytes.WithSaved(ReplayBytes.WithCarried(Replays.LaterRun, c =>
                BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(ReplayBytes.CarriedCoins), 5000)), ("VANTOR_COINS", 5000)),
            "outcome does not match" },
        { "a later run's random state changed", () => ReplayBytes.WithCarried(Replays.LaterRun, c => c[ReplayBytes.CarriedRandom + 5] ^= 0x10), "outcome does not match" },
        { "a later run's random state emptied", () => ReplayBytes.WithCarried(Replays.LaterRun, c => c.AsSpan(ReplayBytes.CarriedRandom, 16).Clear()), "cannot reach: the random draws" },
        { "a later run's starting state cut short", () => ReplayMaker.Rewrite(Replays.LaterRun, h => h with { Carried = h.Carried![..60] }), "cut short" },
        { "a later run's starting state with more in it", () => ReplayMaker.Rewrite(Replays.LaterRun, h => h with { Carried = [.. h.Carried!, 0, 0] }), "more in it" },
        { "a later run's shield above its top level", () => ReplayBytes.WithSaved(Replays.LaterRun, ("ST_LEVEL_KEY", 9)), "shield is at level 9" },
        { "a later run's aircraft not the game's", () => ReplayBytes.WithSaved(Replays.LaterRun, ("VANTOR_CURRENT_CHARACTER", 40)), "not one of the game's" },
        { "not a replay", () => "hello, leaderboard"u8.ToArray(), "not a Contrail replay" },
    };

    /// <summary>
    /// A refusal has to be a 422 whose error contains the expected reason, so a forgery stopped by
    /// the wrong check fails the test too. The label and the answer's text go into the failure
    /// message.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Forgeries))]
    public async Task A_forged_or_damaged_run_is_refused_with_its_reason(string what, Func<byte[]> make, string reason)
    {
        await using var service = await StartAsync();
        var answer = await service.SubmitAsync(make(), Replays.NewKey());
        string text = await answer.Content.ReadAsStringAsync();
        Assert.True(answer.StatusCode == HttpStatusCode.UnprocessableEntity, $"{what}: {(int)answer.StatusCode} {text}");
        Assert.Contains(reason, JsonDocument.Parse(text).RootElement.GetProperty("error").GetString());
        // A refused run must leave nothing on the board.
        Assert.Equal(0, (await Json(await service.Client.GetAsync("/leaderboard"))).GetArrayLength());
    }

    /// <summary>
    /// A frame of 0.4 s is six times the upper bound of 1/15 s, so the run can pass only because
    /// the recorder writes the shorter steps that were flown.
    /// </summary>
    [SkippableFact]
    public async Task A_run_with_hitches_flown_as_the_window_flies_them_is_accepted()
    {
        await using var service = await StartAsync();
        // Frames of 0.4 s every five seconds: the window flies each as short steps, which the service takes.
        var run = ReplayMaker.Record(seed: 3, hitch: 0.4f);
        var answer = await service.SubmitAsync(run, Replays.NewKey());
        Assert.True(answer.StatusCode == HttpStatusCode.Created, $"{(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}");
    }

    /// <summary>
    /// Runs 2 and 3 start from state carried over from the run before, yet each must be verified
    /// from its own replay.
    /// </summary>
    [SkippableFact]
    public async Task Every_run_of_a_session_is_accepted_alone_with_its_own_time()
    {
        await using var service = await StartAsync();
        var runs = Replays.Session;
        Assert.Equal([1, 2, 3], runs.Select(r => r.Run));
        string key = Replays.NewKey();
        foreach (var (run, seconds, replay) in runs)
        {
            // All three use one key, and each must be created as a new run.
            var answer = await service.SubmitAsync(replay, key);
            string text = await answer.Content.ReadAsStringAsync();
            Assert.True(answer.StatusCode == HttpStatusCode.Created, $"run {run}: {(int)answer.StatusCode} {text}");
            // The verified score must equal the seconds the game noted for that run alone, not the
            // session's total.
            Assert.Equal(seconds, JsonDocument.Parse(text).RootElement.GetProperty("score").GetInt32());
        }
    }

    /// <summary>
    /// Each request has one thing wrong and is otherwise usable, so its status code can be tied to
    /// that fault.
    /// </summary>
    [SkippableFact]
    public async Task Requests_without_a_usable_key_name_or_body_are_refused_before_any_flight()
    {
        await using var service = await StartAsync();
        var run = Replays.OneRun;
        Assert.Equal(HttpStatusCode.BadRequest, (await service.SubmitAsync(run, "short")).StatusCode);
        // Every character here is invisible or a control character, so no name is left to show.
        Assert.Equal(HttpStatusCode.BadRequest, (await service.SubmitAsync(run, Replays.NewKey(), "\u200B\u0001\u202E")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await service.SubmitAsync(run, Replays.NewKey(), new string('x', 21))).StatusCode);
        // One byte over 4 MiB, 4,194,305 bytes, must be refused for its size and not for its
        // content.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await service.SubmitAsync(new byte[4 * 1024 * 1024 + 1], Replays.NewKey())).StatusCode);
        // StringContent is sent as text/plain. The valid key added below leaves the content type
        // as the only fault.
        var wrongType = new HttpRequestMessage(HttpMethod.Post, "/runs?name=Ace") { Content = new StringContent("{}") };
        wrongType.Headers.Add("X-Player-Key", Replays.NewKey());
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await service.Client.SendAsync(wrongType)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Client.GetAsync("/leaderboard?limit=0")).StatusCode);
        // The text ends in a NUL character, which PostgreSQL text cannot hold, and must give a
        // 400. The next request has quotes but no NUL, and is answered with an empty list.
        Assert.Equal(HttpStatusCode.BadRequest, (await service.Client.GetAsync("/leaderboard?aircraft=" + Uri.EscapeDataString("x'; DROP TABLE runs; --\u0000"))).StatusCode);
        Assert.Equal(0, (await Json(await service.Client.GetAsync("/leaderboard?aircraft=" + Uri.EscapeDataString("x' OR '1'='1")))).GetArrayLength());
    }
}

/// <summary>
/// Runs the shared tests on SQLite, which the service uses when it is given no PostgreSQL database.
/// </summary>
public sealed class SqliteServiceTests : ServiceBehaviour
{
    protected override Task<ScoresService> StartAsync() => ScoresService.StartAsync();
}

/// <summary>
/// Runs the shared tests on PostgreSQL, with a new database for each service so that no runs carry
/// over between tests.
/// </summary>
public sealed class PostgresServiceTests : ServiceBehaviour
{
    protected override async Task<ScoresService> StartAsync() => await ScoresService.StartAsync(await ThrowawayPostgres.NewDatabaseAsync());

    [SkippableFact]
    public async Task A_database_that_goes_away_makes_every_answer_a_503_without_a_trace()
    {
        string database = await ThrowawayPostgres.NewDatabaseAsync();
        await using var service = await ScoresService.StartAsync(database);
        // The drop comes after the service has started, so start-up succeeds and the requests are
        // what meet the missing database.
        await ThrowawayPostgres.DropAsync(database);
        var answers = new[]
        {
            await service.SubmitAsync(Replays.OneRun, Replays.NewKey()),
            await service.Client.GetAsync("/leaderboard"),
            await service.Client.GetAsync("/runs/000000000000000000000000/replay"),
            await service.Client.GetAsync("/health"),
        };
        foreach (var answer in answers)
        {
            string text = await answer.Content.ReadAsStringAsync();
            Assert.True(answer.StatusCode == System.Net.HttpStatusCode.ServiceUnavailable, $"{answer.RequestMessage?.RequestUri}: {(int)answer.StatusCode} {text}");
            // Lines of a .NET stack trace begin with this text, and Npgsql is the database
            // driver's name. Neither may reach a client.
            Assert.DoesNotContain("   at ", text);
            Assert.DoesNotContain("Npgsql", text);
        }
    }
}
