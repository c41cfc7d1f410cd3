using System.Security.Cryptography;
using System.Text.Json;
using Contrail.Engine.Storage;

namespace Contrail.Game.Leaderboard;

/// <summary>
/// Runs to submit, kept in the data folder's outbox/ until a score service has accepted or refused them, so a run
/// sent while offline goes out on a later start. A run the service could not take now is tried again later,
/// waiting twice as long after each try, up to an hour.
/// </summary>
public sealed class ScoreOutbox
{
    public const string FolderName = "outbox";
    public const int LargestReplay = 4 * 1024 * 1024;
    private static readonly TimeSpan FirstWait = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan LongestWait = TimeSpan.FromHours(1);

    public ScoreOutbox(string dataFolder)
    {
        Folder = Path.Combine(dataFolder, FolderName);
    }

    public string Folder { get; }

    public static TimeSpan Backoff(int attempts) =>
        attempts <= 0 ? TimeSpan.Zero : TimeSpan.FromTicks(Math.Min(LongestWait.Ticks, FirstWait.Ticks << Math.Min(attempts - 1, 20)));

    /// <summary>Puts a run in the outbox, due at once; IO errors reach the caller.</summary>
    public OutboxEntry Add(byte[] replay, Uri address, string name, DateTime nowUtc)
    {
        if (replay.Length > LargestReplay) throw new IOException("the replay is larger than the score service takes (4 MiB)");
        Directory.CreateDirectory(Folder);
        string id = nowUtc.Ticks.ToString("D19", System.Globalization.CultureInfo.InvariantCulture) + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
        var entry = new OutboxEntry(id, address.ToString(), name, 0, nowUtc.Ticks, "");
        WriteWhole(ReplayPath(id), replay);
        WriteWhole(EntryPath(id), JsonSerializer.SerializeToUtf8Bytes(entry));
        return entry;
    }

    /// <summary>Every readable entry, oldest first; a damaged one is left for the player to look at and skipped.</summary>
    public List<OutboxEntry> Entries()
    {
        var entries = new List<OutboxEntry>();
        if (!Directory.Exists(Folder)) return entries;
        foreach (string path in Directory.EnumerateFiles(Folder, "*.json").Order(StringComparer.Ordinal))
        {
            var bytes = SettingsFileReader.ReadRegularFile(path, 64 * 1024);
            if (bytes is null) continue;
            try
            {
                var entry = JsonSerializer.Deserialize<OutboxEntry>(bytes);
                if (entry is not null && entry.Id == Path.GetFileNameWithoutExtension(path)) entries.Add(entry);
            }
            catch (JsonException)
            {
                // Not one the game wrote whole.
            }
        }
        return entries;
    }

    /// <summary>Sends every entry that is due, one at a time, and says what became of each.</summary>
    public async Task<List<(OutboxEntry Entry, SubmitResult Result)>> SendDueAsync(ScoreClient client, string key, DateTime nowUtc, CancellationToken ct)
    {
        var results = new List<(OutboxEntry Entry, SubmitResult Result)>();
        foreach (var entry in Entries())
        {
            if (entry.NextAttemptUtcTicks > nowUtc.Ticks) continue;
            var address = ScoreClient.ServiceAddress(entry.Address);
            var replay = SettingsFileReader.ReadRegularFile(ReplayPath(entry.Id), LargestReplay);
            SubmitResult result;
            if (address is null || replay is null)
                result = new SubmitResult(SubmitKind.Refused, "", 0, 0, "A run in the outbox could not be read and was dropped.");
            else
                result = await client.SubmitAsync(address, key, entry.Name, replay, ct);
            if (result.Kind == SubmitKind.RetryLater)
            {
                int attempts = entry.Attempts + 1;
                var later = entry with { Attempts = attempts, NextAttemptUtcTicks = (nowUtc + Backoff(attempts)).Ticks, LastMessage = result.Message };
                WriteWhole(EntryPath(entry.Id), JsonSerializer.SerializeToUtf8Bytes(later));
            }
            else
            {
                Remove(entry.Id);
            }
            results.Add((entry, result));
        }
        return results;
    }

    private string ReplayPath(string id) => Path.Combine(Folder, id + ".replay");

    private string EntryPath(string id) => Path.Combine(Folder, id + ".json");

    private void Remove(string id)
    {
        File.Delete(EntryPath(id));
        File.Delete(ReplayPath(id));
    }

    /// <summary>Written to a new temporary file (never through a link left in its place) and renamed over the old one.</summary>
    internal static void WriteWhole(string path, byte[] content)
    {
        string temporary = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4)) + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only a leftover temporary file.
            }
            throw;
        }
    }
}
