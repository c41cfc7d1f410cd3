/*
 * Carries a finished run between the in-memory record and the JSON text that the history file
 * stores. From copies a RunRecord and adds the replay name; ToJson writes the text, around which
 * RunHistoryFile puts a checksum and line end; Parse turns such text back into an entry or gives
 * null. ToJson and Parse must agree on property names, date format and ending words, so a change
 * to one needs the other. Properties are init-only, so an entry stays fixed once built.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Contrail.Game.History;

/// <summary>A run as the history file keeps it, with the replay that shows it when one was kept.</summary>
public sealed class RunEntry
{
    /// <summary>
    /// Counted in UTF-16 chars and applied by Parse: a name of 64 passes, one of 65 makes the whole
    /// entry null.
    /// </summary>
    public const int LongestName = 64;

    public DateTime EndUtc { get; init; }
    public int Seconds { get; init; }
    public int Coins { get; init; }
    public string Aircraft { get; init; } = "";
    public RunEnding EndedBy { get; init; }
    public bool Revived { get; init; }
    public int Shields { get; init; }
    public int Boosts { get; init; }
    public int Magnets { get; init; }
    public int CoinDoublers { get; init; }

    /// <summary>The replay's file name under runs/, or null when this run was not kept.</summary>
    public string? Replay { get; init; }

    /// <summary>Which run of its replay this is (its replay holds the whole program session up to its end).</summary>
    public int RunNumber { get; init; }

    /// <summary>The replay frame in which the run began, for a player to show how far it has fast-forwarded.</summary>
    public int StartFrame { get; init; }

    public static RunEntry From(in RunRecord run, string? replay) => new()
    {
        EndUtc = run.EndUtc,
        Seconds = run.Seconds,
        Coins = run.Coins,
        Aircraft = run.Aircraft,
        EndedBy = run.EndedBy,
        Revived = run.Revived,
        Shields = run.Shields,
        Boosts = run.Boosts,
        Magnets = run.Magnets,
        CoinDoublers = run.CoinDoublers,
        Replay = replay,
        RunNumber = run.RunNumber,
        StartFrame = run.StartFrame,
    };

    public int PowerUps => Shields + Boosts + Magnets + CoinDoublers;

    /// <summary>
    /// Any value but Mine comes out as "missile", so a new ending needs its own word here and in
    /// Parse's switch.
    /// </summary>
    public static string EndingName(RunEnding ending) => ending == RunEnding.Mine ? "mine" : "missile";

    /// <summary>The entry as one line of JSON, without a line end.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes its last bytes into the buffer, so the block must close
        // before WrittenSpan is read. Unindented output with control characters escaped keeps the
        // entry on one line.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // The Z is literal text and converts nothing, so EndUtc must already be UTC. Fractions
            // of a second are dropped.
            w.WriteString("date", EndUtc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            w.WriteNumber("seconds", Seconds);
            w.WriteNumber("coins", Coins);
            w.WriteString("aircraft", Aircraft);
            w.WriteString("endedBy", EndingName(EndedBy));
            w.WriteBoolean("revived", Revived);
            w.WriteStartObject("powerUps");
            w.WriteNumber("shield", Shields);
            w.WriteNumber("boost", Boosts);
            w.WriteNumber("magnet", Magnets);
            w.WriteNumber("coinDoubler", CoinDoublers);
            w.WriteEndObject();
            if (Replay is null) w.WriteNull("replay");
            else w.WriteString("replay", Replay);
            w.WriteNumber("run", RunNumber);
            w.WriteNumber("startFrame", StartFrame);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads one entry; null when the text is not a whole, sensible entry.</summary>
    public static RunEntry? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            var e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object) return null;
            // AssumeUniversal reads the time as UTC, since the Z is only matched as text;
            // AdjustToUniversal stops a shift to local time.
            if (!DateTime.TryParseExact(e.GetProperty("date").GetString(), "yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)) return null;
            var ups = e.GetProperty("powerUps");
            string aircraft = e.GetProperty("aircraft").GetString() ?? "";
            string? replay = e.TryGetProperty("replay", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
            // An unknown word gives null, which the check below refuses; the Missile fallback only
            // fills the property until then.
            var ending = e.GetProperty("endedBy").GetString() switch
            {
                "missile" => RunEnding.Missile,
                "mine" => RunEnding.Mine,
                _ => (RunEnding?)null,
            };
            // A missing required property or a number that is no int throws, and the catch makes
            // it null. Only run and startFrame may be absent, giving 0.
            var entry = new RunEntry
            {
                EndUtc = DateTime.SpecifyKind(date, DateTimeKind.Utc),
                Seconds = e.GetProperty("seconds").GetInt32(),
                Coins = e.GetProperty("coins").GetInt32(),
                Aircraft = aircraft,
                EndedBy = ending ?? RunEnding.Missile,
                Revived = e.GetProperty("revived").GetBoolean(),
                Shields = ups.GetProperty("shield").GetInt32(),
                Boosts = ups.GetProperty("boost").GetInt32(),
                Magnets = ups.GetProperty("magnet").GetInt32(),
                CoinDoublers = ups.GetProperty("coinDoubler").GetInt32(),
                Replay = replay,
                RunNumber = e.TryGetProperty("run", out var n) ? n.GetInt32() : 0,
                StartFrame = e.TryGetProperty("startFrame", out var f) ? f.GetInt32() : 0,
            };
            // The sum is tested as well because it can wrap: two counts of 2,000,000,000 add up to
            // -294,967,296 in unchecked arithmetic.
            bool sane = ending is not null && entry.Seconds >= 0 && entry.Coins >= 0 && entry.PowerUps >= 0 && entry.Shields >= 0
                && entry.Boosts >= 0 && entry.Magnets >= 0 && entry.CoinDoublers >= 0 && aircraft.Length <= LongestName
                && (replay is null || RunsFolder.IsReplayName(replay));
            return sane ? entry : null;
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
