/*
 * Answers the HTTP requests of the score service. A submission passes header, name and size
 * checks, then waits for a verdict from the verification pool, and is stored and ranked from what
 * the verifier found, not from numbers the client sent. The board endpoints share one query parser
 * and one row format, and refusals go out through Refuse as a JSON sentence with a status code.
 * The handlers keep no state between requests; the database and the pool are injected. Map must
 * run on an app where the two rate limit policies it names are registered.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using PlayerName = Contrail.Game.Leaderboard.PlayerName;
using Contrail.Scores.Hosting;
using Contrail.Scores.Players;
using Contrail.Scores.Storage;
using Contrail.Scores.Verification;

namespace Contrail.Scores.Api;

/// <summary>The service's endpoints: submit a run, read the board and one's own place on it, fetch a replay, health.</summary>
public static partial class RunEndpoints
{
    /// <summary>
    /// Counted in bytes, 4,194,304. ScoresApp derives the server's own body limit from it, and the
    /// refusal texts say 4 MiB, so a change here has to reach those texts too.
    /// </summary>
    public const int LargestReplay = 4 * 1024 * 1024;
    public const int LongestBoard = 1000;

    /// <summary>How long a submission waits for its verdict, queue included, before it hears the service is busy.</summary>
    private static readonly TimeSpan VerdictDeadline = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Health carries no rate limit policy, so frequent probes are not turned away with 429.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapPost("/runs", Submit).RequireRateLimiting(ScoresApp.SubmitPolicy);
        app.MapGet("/leaderboard", Board).RequireRateLimiting(ScoresApp.ReadPolicy);
        app.MapGet("/leaderboard/me", Mine).RequireRateLimiting(ScoresApp.ReadPolicy);
        app.MapGet("/runs/{id}/replay", Replay).RequireRateLimiting(ScoresApp.ReadPolicy);
        app.MapGet("/health", Health);
    }

    /// <summary>
    /// Checks run from cheap to costly: headers and query first, then the body, then a place in the
    /// verifier queue, and the database last. Moving a check later would spend memory or verifier
    /// time on requests that are refused anyway.
    /// </summary>
    private static async Task<IResult> Submit(HttpContext context, ScoreDatabase database, VerificationPool pool, ILoggerFactory logs)
    {
        var request = context.Request;
        var ct = context.RequestAborted;
        // The key itself goes no further than this call; storage and ranking identify the player
        // by its hash.
        string? keyHash = PlayerKey.Hash(Single(request.Headers[PlayerKey.Header]), out string keyProblem);
        if (keyHash is null) return Refuse(StatusCodes.Status400BadRequest, keyProblem);
        string? name = PlayerName.Validate(Single(request.Query["name"]), out string nameProblem);
        if (name is null) return Refuse(StatusCodes.Status400BadRequest, nameProblem);
        // Parameters after the semicolon are ignored, so "application/octet-stream; x=1" passes,
        // while a missing content type is refused.
        if (!string.Equals(request.ContentType?.Split(';')[0].Trim(), "application/octet-stream", StringComparison.OrdinalIgnoreCase))
            return Refuse(StatusCodes.Status415UnsupportedMediaType, "send the replay file as application/octet-stream");
        // Without a declared length the comparison with null is false and the request goes on;
        // ReadBody then enforces the cap while reading.
        if (request.ContentLength > LargestReplay) return Refuse(StatusCodes.Status413PayloadTooLarge, "the replay is larger than 4 MiB");

        byte[]? replay = await ReadBody(request.Body, ct);
        if (replay is null) return Refuse(StatusCodes.Status413PayloadTooLarge, "the replay is larger than 4 MiB");
        if (replay.Length == 0) return Refuse(StatusCodes.Status422UnprocessableEntity, "the body is empty; send a replay file");

        // Null means the pool took no work, so the client is told to come back in 30 seconds
        // instead of being held.
        var pending = pool.TrySubmit(replay);
        if (pending is null)
        {
            context.Response.Headers.RetryAfter = "30";
            return Refuse(StatusCodes.Status503ServiceUnavailable, "every verifier is busy and the queue is full; try again shortly");
        }
        Verdict verdict;
        try
        {
            // The deadline ends this wait only; WaitAsync does not cancel the pending task. A
            // client that disconnects ends the wait through ct, with a cancellation that the catch
            // below does not handle.
            verdict = await pending.WaitAsync(VerdictDeadline, ct);
        }
        catch (TimeoutException)
        {
            context.Response.Headers.RetryAfter = "60";
            return Refuse(StatusCodes.Status503ServiceUnavailable, "the run could not be checked in time; try again later");
        }
        var log = logs.CreateLogger("Contrail.Scores.Runs");
        if (!verdict.Accepted)
        {
            log.LogInformation("refused a run from {Address}: {Reason}", context.Connection.RemoteIpAddress, verdict.Reason);
            return Refuse(StatusCodes.Status422UnprocessableEntity, verdict.Reason);
        }

        // The round trip drops the part below a millisecond, so the stored time equals the
        // millisecond value passed to RankAsync further down.
        var at = DateTimeOffset.FromUnixTimeMilliseconds(TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds());
        // Twelve random bytes become 24 lowercase hex digits, the form RunId accepts in the replay
        // route.
        var run = new StoredRun(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)), keyHash, name, verdict.Aircraft, verdict.Score, at, verdict.Fingerprint, replay);
        SubmitOutcome outcome;
        try
        {
            outcome = await database.SubmitAsync(run, ct);
        }
        catch (DbException)
        {
            // The same run arriving twice at once: the other copy was kept first. Anything else is the database's fault.
            if (await database.FindByFingerprintAsync(run.Fingerprint, ct) is null) throw;
            outcome = SubmitOutcome.AlreadyKeptForThisPlayer;
        }
        if (outcome == SubmitOutcome.AlreadyKeptForAnotherPlayer)
            return Refuse(StatusCodes.Status422UnprocessableEntity, "this run is already on the board under another player");
        if (outcome == SubmitOutcome.AlreadyKeptForThisPlayer)
        {
            // A retry of a run already accepted (an answer lost on the way) gets the same answer again.
            var kept = (await database.FindByFingerprintAsync(run.Fingerprint, ct))!.Value;
            // Rank and answer use the kept row's id, score and time, since the id and time just
            // made for this attempt were not stored.
            long keptRank = await database.RankAsync(keyHash, kept.Score, kept.At, kept.Id, ct);
            return Results.Ok(new SubmitAnswer(kept.Id, kept.Score, keptRank));
        }
        long rank = await database.RankAsync(keyHash, run.Score, at.ToUnixTimeMilliseconds(), run.Id, ct);
        log.LogInformation("accepted run {Id}: {Score} points on the {Aircraft}, rank {Rank}", run.Id, run.Score, run.Aircraft, rank);
        // A new run answers 201 with the path of its replay; the repeated one above answers 200.
        return Results.Created($"/runs/{run.Id}/replay", new SubmitAnswer(run.Id, run.Score, rank));
    }

    private static async Task<IResult> Board(HttpContext context, ScoreDatabase database)
    {
        if (!TryBoardQuery(context.Request, out string? aircraft, out int limit, out string problem)) return Refuse(StatusCodes.Status400BadRequest, problem);
        var rows = await database.LeaderboardAsync(aircraft, limit, context.RequestAborted);
        return Results.Ok(rows.Select(Row).ToArray());
    }

    private static async Task<IResult> Mine(HttpContext context, ScoreDatabase database)
    {
        string? keyHash = PlayerKey.Hash(Single(context.Request.Headers[PlayerKey.Header]), out string keyProblem);
        if (keyHash is null) return Refuse(StatusCodes.Status400BadRequest, keyProblem);
        // The limit is thrown away but still checked, so limit=0 gets a 400 here as it does on the
        // full board.
        if (!TryBoardQuery(context.Request, out string? aircraft, out _, out string problem)) return Refuse(StatusCodes.Status400BadRequest, problem);
        var row = await database.PlayerBestAsync(keyHash, aircraft, context.RequestAborted);
        return row is null ? Refuse(StatusCodes.Status404NotFound, "no run of this player is on the board yet") : Results.Ok(Row(row));
    }

    private static async Task<IResult> Replay(string id, HttpContext context, ScoreDatabase database)
    {
        // A malformed id is answered without a database query, in the same words as an unknown
        // one.
        if (!RunId().IsMatch(id)) return Refuse(StatusCodes.Status404NotFound, "no run has this id");
        byte[]? replay = await database.ReplayAsync(id, context.RequestAborted);
        return replay is null ? Refuse(StatusCodes.Status404NotFound, "no run has this id")
            : Results.File(replay, "application/octet-stream", $"contrail-{id}.replay");
    }

    /// <summary>
    /// An unreachable database is reported, not thrown: a DbException becomes the same 503 as a
    /// false result, with the details still in the body.
    /// </summary>
    private static async Task<IResult> Health(HttpContext context, ScoreDatabase database, VerificationPool pool)
    {
        bool healthy;
        try
        {
            healthy = await database.HealthyAsync(context.RequestAborted);
        }
        catch (DbException)
        {
            healthy = false;
        }
        var answer = new HealthAnswer(healthy ? "ok" : "database unreachable", database.Kind, pool.Workers, GameVersion.Text);
        return healthy ? Results.Ok(answer) : Results.Json(answer, statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    /// <summary>
    /// Reads the filter and row count shared by both board endpoints. On false, problem holds the
    /// sentence for the client and the other outputs are not to be used.
    /// </summary>
    private static bool TryBoardQuery(HttpRequest request, out string? aircraft, out int limit, out string problem)
    {
        problem = "";
        limit = 100;
        aircraft = Single(request.Query["aircraft"]);
        // An absent, empty or repeated aircraft parameter means no filter. Other names must be at
        // most 40 characters and come through PlayerName.Clean unchanged.
        if (string.IsNullOrEmpty(aircraft)) aircraft = null;
        else if (aircraft.Length > 40 || PlayerName.Clean(aircraft) != aircraft)
        {
            problem = "aircraft= names one of the game's aircraft";
            return false;
        }
        string? limitText = Single(request.Query["limit"]);
        // NumberStyles.None admits digits alone, so "+5", "-1" and " 5" fail, as do 0 and 1001 by
        // range. A missing or repeated limit skips the test and keeps 100.
        if (limitText is not null && (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1 || limit > LongestBoard))
        {
            problem = $"limit= takes a whole number from 1 to {LongestBoard}";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Converting to UTC first is what makes the literal Z true; the invariant culture keeps the
    /// digits and separators the same on any host.
    /// </summary>
    private static RowAnswer Row(LeaderboardRow r) =>
        new(r.Rank, r.Name, r.Score, r.Aircraft, r.At.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture), r.Id);

    /// <summary>The body when it fits in the cap, else null; the cap holds even without a declared length.</summary>
    private static async Task<byte[]?> ReadBody(Stream body, CancellationToken ct)
    {
        using var kept = new MemoryStream();
        var buffer = new byte[81920];
        while (true)
        {
            int n;
            try
            {
                n = await body.ReadAsync(buffer, ct);
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                // The server's own body limit was passed during the read; it is turned into the
                // same null as the cap below.
                return null;
            }
            // A read of zero bytes marks the end of the stream, so an empty body gives an empty
            // array, not null, and Submit can refuse it with its own message.
            if (n == 0) return kept.ToArray();
            // Tested before writing, so the kept bytes never exceed the cap: a body of exactly
            // 4,194,304 bytes is returned, one byte more gives null.
            if (kept.Length + n > LargestReplay) return null;
            kept.Write(buffer, 0, n);
        }
    }

    /// <summary>One value, or null when there is none or more than one (a header or parameter given twice is not trusted).</summary>
    private static string? Single(Microsoft.Extensions.Primitives.StringValues values) => values.Count == 1 ? values[0] : null;

    private static IResult Refuse(int status, string reason) => Results.Json(new ErrorAnswer(reason), statusCode: status);

    /// <summary>
    /// Has to match the ids made in Submit; a different number of random bytes there needs a
    /// different count here.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{24}$")]
    private static partial Regex RunId();
}
