using System.Collections.Concurrent;
using Contrail.Game.History;

namespace Contrail.Game.Leaderboard;

/// <summary>
/// The game's side of a score service, for the screens: every call returns at once and its work (disk and network)
/// runs on a background task with a deadline; what comes back waits in a queue until the main thread's
/// <see cref="Poll"/> applies it. All its state belongs to the main thread. A host makes one only for a player's
/// window: replays and the headless runner never have one, so they never reach for the network.
/// </summary>
public sealed class LeaderboardLink : IDisposable
{
    public const int BoardSize = 100;
    private static readonly TimeSpan StopDeadline = TimeSpan.FromSeconds(2);
    private const int RunKeptTries = 100;
    private static readonly TimeSpan RunKeptNap = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan RetryNap = TimeSpan.FromSeconds(2);

    private readonly string _dataFolder;
    private readonly ScoreClient _client;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<Action> _done = new();
    private readonly List<Task> _working = new();
    private int _boardAsked;
    private int _watchAsked;
    private bool _disposed;
    private string _message = "";

    private readonly Func<DateTime> _utcNow;

    private readonly Action<string>? _log;

    /// <param name="utcNow">The wall clock, for the outbox's back-off.</param>
    /// <param name="log">Told, from the main thread, what each board and fetch came to.</param>
    public LeaderboardLink(string dataFolder, TimeSpan deadline, Func<DateTime> utcNow, Action<string>? log = null)
    {
        _log = log;
        _dataFolder = dataFolder;
        _utcNow = utcNow;
        _client = new ScoreClient(deadline);
        Profile = LeaderboardProfile.Read(dataFolder);
        State = Profile.Address.Length > 0 ? BoardState.Loading : BoardState.NoAddress;
    }

    public LeaderboardProfile Profile { get; private set; }

    /// <summary>Goes up whenever anything here changes, for screens to redraw.</summary>
    public int Version { get; private set; }

    public BoardState State { get; private set; }

    /// <summary>The rows of the board last asked for, best first.</summary>
    public IReadOnlyList<LeaderboardRow> Rows { get; private set; } = [];

    /// <summary>The player's own best on that board, or null when none of theirs is on it.</summary>
    public LeaderboardRow? Mine { get; private set; }

    /// <summary>The aircraft of the board last asked for; null for all.</summary>
    public string? Aircraft { get; private set; }

    /// <summary>One line for the player on what the board, a watch or a submission came to.</summary>
    public string Message
    {
        get => _message;
        // Lines may carry a service's words (names, reasons): nothing invisible or controlling reaches the screen.
        private set => _message = PlayerName.Clean(value);
    }

    /// <summary>The last submission's state, for the game-over screen.</summary>
    public SubmitKind? Submitted { get; private set; }

    public bool Sending { get; private set; }

    /// <summary>The temporary file of the last run fetched to watch, as handed to the host.</summary>
    public string? LastFetched { get; private set; }

    /// <summary>A run can be sent: a name and a service address are set.</summary>
    public bool CanSubmit => Profile.Name.Length > 0 && Profile.Address.Length > 0;

    /// <summary>Applies what the background work brought back; main thread only.</summary>
    public void Poll()
    {
        while (_done.TryDequeue(out var apply))
        {
            apply();
            Version++;
        }
    }

    /// <summary>Sets the name; null when taken, else why not (the old one stays).</summary>
    public string? SetName(string text)
    {
        string? name = PlayerName.Validate(text, out _);
        if (name is null) return "Not changed: a name has 1 to 20 printable characters";
        Change(Profile with { Name = name });
        return null;
    }

    /// <summary>Sets the service's address, or clears it with an empty text (offline); null when taken, else why not.</summary>
    public string? SetAddress(string text)
    {
        string address = "";
        if (!string.IsNullOrWhiteSpace(text))
        {
            var uri = ScoreClient.ServiceAddress(text);
            if (uri is null) return "Not changed: the address must be http:// or https:// and a host";
            address = uri.ToString();
        }
        Change(Profile with { Address = address });
        if (address.Length == 0) State = BoardState.NoAddress;
        return null;
    }

    private void Change(LeaderboardProfile profile)
    {
        Profile = profile;
        Version++;
        Work(ct =>
        {
            try
            {
                profile.Write(_dataFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Post(() => Message = $"Your name and address could not be kept: {e.Message}");
            }
            return Task.CompletedTask;
        });
    }

    /// <summary>Asks for the top of the board, all aircraft or one's, and the player's own row on it.</summary>
    public void LoadBoard(string? aircraft)
    {
        Aircraft = aircraft;
        int ask = ++_boardAsked;
        Rows = [];
        Mine = null;
        Version++;
        if (ScoreClient.ServiceAddress(Profile.Address) is not { } service)
        {
            State = BoardState.NoAddress;
            return;
        }
        State = BoardState.Loading;
        Work(async ct =>
        {
            var (rows, problem) = await _client.LeaderboardAsync(service, aircraft, BoardSize, null, false, ct);
            LeaderboardRow? mine = null;
            // The player's own rank only with a key they already have: none is made just to look.
            if (rows is not null && PlayerKeyFile.Read(_dataFolder) is { } key)
            {
                var (own, _) = await _client.LeaderboardAsync(service, aircraft, 1, key, true, ct);
                mine = own is { Count: > 0 } ? own[0] : null;
            }
            Post(() =>
            {
                if (ask != _boardAsked) return;
                Rows = rows ?? [];
                Mine = mine;
                State = rows is null ? BoardState.Failed : BoardState.Shown;
                Message = rows is null ? Capital(problem) : "";
                _log?.Invoke(rows is null ? $"Leaderboard not shown: {Message}" : $"Leaderboard shows {rows.Count} rows");
            });
        });
    }

    /// <summary>Fetches a row's replay into a temporary file, then asks the host to play it.</summary>
    public void Watch(LeaderboardRow row)
    {
        if (ScoreClient.ServiceAddress(Profile.Address) is not { } service) return;
        int ask = ++_watchAsked;
        Message = $"Fetching {row.Name}'s run…";
        Version++;
        Work(async ct =>
        {
            string path = Path.Combine(Path.GetTempPath(), "contrail-watch-" + Guid.NewGuid().ToString("N") + ".replay");
            string? problem = await _client.DownloadReplayAsync(service, row.Id, path, ScoreOutbox.LargestReplay, ct);
            Post(() =>
            {
                if (problem is not null || ask != _watchAsked)
                {
                    if (problem is null) TryDelete(path);
                    else Message = $"That run cannot be watched: {problem}";
                    _log?.Invoke(Message);
                    return;
                }
                Message = "";
                LastFetched = path;
                WatchRequests.Current?.RequestDownloaded(path);
            });
        });
    }

    /// <summary>
    /// Sends the run just flown: waits (with a deadline) for the recorder to keep its replay, puts it in the outbox
    /// and sends what is due there. The outbox keeps it for a later try when the service cannot take it now.
    /// </summary>
    public void Submit(RunHistory history, int runNumber, DateTime askedUtc)
    {
        if (!CanSubmit || Sending) return;
        var profile = Profile;
        Sending = true;
        Submitted = null;
        Message = "Sending your run…";
        Version++;
        Work(async ct =>
        {
            var (kind, message, id) = await Send(history, runNumber, askedUtc, profile, ct);
            Post(() =>
            {
                Sending = false;
                Submitted = kind;
                Message = message;
            });
            if (kind == SubmitKind.RetryLater && id is not null) await KeepTrying(id, ct);
        });
    }

    /// <summary>
    /// While the game runs, tries the run again when its back-off has passed, until the service accepts or
    /// refuses it or it leaves the outbox some other way; a run still waiting at quit goes at a later start.
    /// </summary>
    private async Task KeepTrying(string id, CancellationToken ct)
    {
        var outbox = new ScoreOutbox(_dataFolder);
        string? key = PlayerKeyFile.Read(_dataFolder);
        if (key is null) return;
        while (!ct.IsCancellationRequested)
        {
            var waiting = outbox.Entries().Find(e => e.Id == id);
            if (waiting is null) return;
            // Short naps against the wall clock, which can jump (a machine waking from sleep).
            while (waiting.NextAttemptUtcTicks > _utcNow().Ticks) await Task.Delay(RetryNap, ct);
            foreach (var (sent, result) in await outbox.SendDueAsync(_client, key, _utcNow(), ct))
            {
                if (sent.Id != id) continue;
                Post(() =>
                {
                    Submitted = result.Kind;
                    Message = result.Message;
                });
                if (result.Kind != SubmitKind.RetryLater) return;
            }
        }
    }

    private async Task<(SubmitKind, string, string?)> Send(RunHistory history, int runNumber, DateTime askedUtc, LeaderboardProfile profile, CancellationToken ct)
    {
        RunEntry? run = null;
        // At most five seconds: the recorder keeps a run within moments of its end.
        for (int i = 0; i < RunKeptTries; i++)
        {
            // The recorder adds the run's line once its replay is on disk.
            if (history.Latest is { } latest && latest.RunNumber == runNumber && latest.EndUtc <= askedUtc.AddMinutes(1)
                && latest.EndUtc >= askedUtc.AddHours(-6))
            {
                run = latest;
                break;
            }
            await Task.Delay(RunKeptNap, ct);
        }
        if (run?.Replay is null || !RunsFolder.IsReplayName(run.Replay)) return (SubmitKind.Refused, "This run's replay was not kept, so it cannot be sent", null);
        var replay = Engine.Storage.SettingsFileReader.ReadRegularFile(Path.Combine(RunsFolder.PathIn(_dataFolder), run.Replay), ScoreOutbox.LargestReplay);
        if (replay is null) return (SubmitKind.Refused, "This run's replay could not be read, so it cannot be sent", null);
        string? key = PlayerKeyFile.GetOrCreate(_dataFolder, out string problem);
        if (key is null) return (SubmitKind.Refused, Capital(problem), null);
        var outbox = new ScoreOutbox(_dataFolder);
        var entry = outbox.Add(replay, ScoreClient.ServiceAddress(profile.Address)!, profile.Name, _utcNow());
        var results = await outbox.SendDueAsync(_client, key, _utcNow(), ct);
        foreach (var (sent, result) in results)
        {
            if (sent.Id == entry.Id) return (result.Kind, result.Message, entry.Id);
        }
        return (SubmitKind.RetryLater, "Your run waits in the outbox and is sent later", entry.Id);
    }

    private void Post(Action apply) => _done.Enqueue(apply);

    private void Work(Func<CancellationToken, Task> work)
    {
        var ct = _stop.Token;
        var task = Task.Run(async () =>
        {
            try
            {
                await work(ct);
            }
            catch (OperationCanceledException)
            {
                // The game is closing.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Post(() =>
                {
                    Sending = false;
                    Message = $"The data folder could not be used: {e.Message}";
                });
            }
        }, ct);
        lock (_working)
        {
            _working.RemoveAll(t => t.IsCompleted);
            _working.Add(task);
        }
    }

    private static string Capital(string line) => line.Length == 0 ? line : char.ToUpperInvariant(line[0]) + line[1..];

    /// <summary>Removes a fetched replay once played; a file that will not go is only a temporary one.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a temporary file.
        }
    }

    /// <summary>Ends the background work; what is in flight is given up to <see cref="StopDeadline"/> to notice.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        Task[] working;
        lock (_working) working = _working.ToArray();
        try
        {
            Task.WaitAll(working, StopDeadline);
        }
        catch (AggregateException)
        {
            // Cancelled work.
        }
        _client.Dispose();
        _stop.Dispose();
    }
}
