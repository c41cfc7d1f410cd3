/*
 * Sends runs to a score service over HTTP, reads its boards and downloads replays. Callers first
 * turn stored text into an address with ServiceAddress, whose trailing slash the request methods
 * rely on. A single HttpClient, made in the constructor and released by Dispose, serves all
 * requests. Network faults and bad statuses come back as a SubmitResult or a reason text, while
 * cancellation by the caller's own token is thrown on. Answers are read through ReadSmall and
 * parsed as JSON, except a replay body, which is streamed to disk.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Contrail.Game.Leaderboard;

/// <summary>Talks to a score service; every call has its own deadline and none throws for a network fault.</summary>
public sealed class ScoreClient : IDisposable
{
    /// <summary>
    /// Goes with each submitted run, and with a board request only when the caller passes a key; a
    /// replay download sends none.
    /// </summary>
    public const string KeyHeader = "X-Player-Key";
    private readonly HttpClient _http;

    public ScoreClient(TimeSpan deadline)
    {
        // With redirects off, a 3xx answer reaches the methods below as an ordinary status: a
        // submit counts it as refused, and the others return it as a problem.
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = deadline }) { Timeout = deadline };
    }

    /// <summary>Only http and https addresses of a host are used; anything else is no address at all.</summary>
    public static Uri? ServiceAddress(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        // A query or fragment would be lost when the relative request paths are resolved against
        // this address, so such an address is rejected as a whole.
        if (!string.IsNullOrEmpty(uri.UserInfo) || string.IsNullOrEmpty(uri.Host) || uri.Query.Length > 0 || uri.Fragment.Length > 0) return null;
        // A service under a path keeps it: runs are sent to that path's runs.
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.GetLeftPart(UriPartial.Path) + "/");
    }

    /// <summary>
    /// ScoreOutbox acts on the kind returned here: RetryLater keeps the run with a longer wait,
    /// anything else deletes it from the outbox.
    /// </summary>
    public async Task<SubmitResult> SubmitAsync(Uri service, string key, string name, byte[] replay, CancellationToken ct)
    {
        var target = new Uri(service, "runs?name=" + Uri.EscapeDataString(name));
        using var request = new HttpRequestMessage(HttpMethod.Post, target) { Content = new ByteArrayContent(replay) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.Add(KeyHeader, key);
        try
        {
            using var response = await _http.SendAsync(request, ct);
            string body = await ReadSmall(response, ct, 64 * 1024);
            var status = response.StatusCode;
            // The pattern groups as (Created or OK) && TryAccepted, so a 200 or 201 with an
            // unreadable body falls through to the refusal below.
            if (status is HttpStatusCode.Created or HttpStatusCode.OK && TryAccepted(body, out var accepted)) return accepted;
            string reason = ErrorOf(body) ?? $"the score service answered {(int)status}";
            // These statuses may pass with time, so the run stays queued; others, such as 400 or
            // 404, end as Refused.
            if (status is HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable or HttpStatusCode.RequestTimeout || (int)status >= 500)
                return new SubmitResult(SubmitKind.RetryLater, "", 0, 0, $"The score service is busy ({reason}); trying again later.");
            return new SubmitResult(SubmitKind.Refused, "", 0, 0, $"The score service refused the run: {reason}.");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // HttpClient reports its own timeout as TaskCanceledException too, so only the token
            // tells a caller's cancel from a slow service.
            if (ct.IsCancellationRequested) throw;
            return new SubmitResult(SubmitKind.RetryLater, "", 0, 0, $"The score service at {service.Host} cannot be reached; trying again later.");
        }
    }

    /// <summary>The board's rows, best first (each player's best run), or null with the reason when it cannot be had.</summary>
    public async Task<(List<LeaderboardRow>? Rows, string Problem)> LeaderboardAsync(Uri service, string? aircraft, int limit, string? key, bool mine, CancellationToken ct)
    {
        string query = $"limit={limit}" + (aircraft is null ? "" : "&aircraft=" + Uri.EscapeDataString(aircraft));
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(service, (mine ? "leaderboard/me?" : "leaderboard?") + query));
        if (key is not null) request.Headers.Add(KeyHeader, key);
        try
        {
            using var response = await _http.SendAsync(request, ct);
            string body = await ReadSmall(response, ct, 1024 * 1024);
            // Asking for the player's own row and getting 404 is an empty board, not a problem.
            if (mine && response.StatusCode == HttpStatusCode.NotFound) return ([], "");
            if (response.StatusCode != HttpStatusCode.OK) return (null, ErrorOf(body) ?? $"the score service answered {(int)response.StatusCode}");
            var root = JsonDocument.Parse(body).RootElement;
            var rows = new List<LeaderboardRow>();
            // Accepts one row object or an array of them. Any other JSON kind makes EnumerateArray
            // throw InvalidOperationException, and one malformed row discards the whole answer.
            if (root.ValueKind == JsonValueKind.Object) rows.Add(Row(root));
            else foreach (var row in root.EnumerateArray()) rows.Add(Row(row));
            return (rows, "");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return (null, "the score service's answer is not a leaderboard");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            if (ct.IsCancellationRequested) throw;
            return (null, $"the score service at {service.Host} cannot be reached");
        }
    }

    /// <summary>A run id as the service makes them; anything else is never put in an address.</summary>
    public static bool IsRunId(string id) => id.Length == 24 && id.All(char.IsAsciiHexDigitLower);

    /// <summary>
    /// Writes the run's replay to a new file at <paramref name="path"/> (never through a link left there), at most
    /// <paramref name="largest"/> bytes; null when done, else the reason, with nothing left behind.
    /// </summary>
    public async Task<string?> DownloadReplayAsync(Uri service, string id, string path, int largest, CancellationToken ct)
    {
        if (!IsRunId(id)) return "this row names no run";
        try
        {
            // Returning at the headers lets the status and declared size be checked before the
            // body is fetched.
            using var response = await _http.GetAsync(new Uri(service, "runs/" + id + "/replay"), HttpCompletionOption.ResponseHeadersRead, ct);
            if (response.StatusCode != HttpStatusCode.OK)
                return ErrorOf(await ReadSmall(response, ct, 64 * 1024)) ?? $"the score service answered {(int)response.StatusCode}";
            // The length is null when the service declares none; the comparison is then false and
            // the running total below enforces the limit.
            if (response.Content.Headers.ContentLength > largest) return "the run's replay is larger than the game takes";
            await using var body = await response.Content.ReadAsStreamAsync(ct);
            bool whole = false;
            // Opened outside the inner try on purpose of cleanup: if the path already exists,
            // CreateNew throws before the finally applies, so the existing file is not deleted.
            var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            try
            {
                await using (file)
                {
                    var buffer = new byte[81920];
                    long total = 0;
                    while (true)
                    {
                        int n = await body.ReadAsync(buffer, ct);
                        if (n == 0) break;
                        total += n;
                        // Checked before writing: with a limit of 100000, reads of 81920 and 20000
                        // bytes total 101920, so the second chunk is never written and the finally
                        // removes the file.
                        if (total > largest) return "the run's replay is larger than the game takes";
                        await file.WriteAsync(buffer.AsMemory(0, n), ct);
                    }
                }
                // Set only after the file has been flushed and closed, so a failure while closing
                // also deletes it.
                whole = true;
                return null;
            }
            finally
            {
                if (!whole) File.Delete(path);
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            if (ct.IsCancellationRequested) throw;
            // HttpIOException derives from IOException but concerns the response, so it is
            // reported as a service fault; other IOExceptions are reported as trouble keeping the
            // file.
            return e is IOException && e is not HttpIOException ? $"the replay could not be kept: {e.Message}" : $"the score service at {service.Host} cannot be reached";
        }
    }

    /// <summary>
    /// A missing property, wrong kind or out-of-range number throws, and LeaderboardAsync catches
    /// it; a JSON null string becomes empty.
    /// </summary>
    private static LeaderboardRow Row(JsonElement row) => new(
        row.GetProperty("rank").GetInt64(), row.GetProperty("name").GetString() ?? "", row.GetProperty("score").GetInt32(),
        row.GetProperty("aircraft").GetString() ?? "", row.GetProperty("at").GetString() ?? "", row.GetProperty("id").GetString() ?? "");

    private static bool TryAccepted(string body, out SubmitResult result)
    {
        result = null!;
        try
        {
            var root = JsonDocument.Parse(body).RootElement;
            string id = root.GetProperty("id").GetString() ?? "";
            int score = root.GetProperty("score").GetInt32();
            long rank = root.GetProperty("rank").GetInt64();
            result = new SubmitResult(SubmitKind.Accepted, id, score, rank, $"On the leaderboard: {score} s, rank {rank}.");
            // An empty id counts as not accepted even though the result is already filled in, so
            // callers use it only on true.
            return id.Length > 0;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Null means no usable error text, which lets callers fall back to the status code with ??.
    /// </summary>
    private static string? ErrorOf(string body)
    {
        try
        {
            var error = JsonDocument.Parse(body).RootElement.GetProperty("error").GetString();
            return string.IsNullOrWhiteSpace(error) ? null : error.Length > 200 ? error[..200] : error;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>At most <paramref name="largest"/> bytes of an answer: a service is outside input too.</summary>
    private static async Task<string> ReadSmall(HttpResponseMessage response, CancellationToken ct, int largest)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(ct);
        var buffer = new byte[largest];
        int total = 0;
        // One read may return fewer bytes than asked for, so reading goes on until the end or a
        // full buffer. A longer body is cut there, and JSON cut short then fails to parse in the
        // callers.
        while (total < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(total), ct);
            if (n == 0) break;
            total += n;
        }
        return System.Text.Encoding.UTF8.GetString(buffer, 0, total);
    }

    public void Dispose() => _http.Dispose();
}
