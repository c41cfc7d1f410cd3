/*
 * Builds replay files with the real ReplayRecorder, so that a refusal can come only from the
 * values inside them. The theory picks a kind of damage by name, Write records the header and
 * frames and closes the file, and ReplayFile.Read must then throw with the expected words in its
 * message. No game session is started, as the check belongs to reading.
 */
using Contrail.Engine.Input;
using Contrail.Game.Replays;

namespace Contrail.Game.Tests.Replays;

/// <summary>Replays built by hand, whole and with a right checksum, but holding what no run could have.</summary>
public class DamagedReplayTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc);

    private static string Folder() => Directory.CreateTempSubdirectory("contrail-damaged-replays").FullName;

    private static string Write(string folder, ReplayHeader header, params ReplayFrame[] frames)
    {
        string path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".replay");
        // Disposed when the method returns, so the file is closed before the test opens it for
        // reading.
        using var recorder = ReplayRecorder.Start(path, header);
        foreach (var frame in frames) recorder.Record(frame);
        Assert.True(recorder.Finish(new ReplayOutcome(frames.Length, "Playing", 0, 0, 0, 0f, 0, 1, 0, 0, Crashed: false)));
        return path;
    }

    private static ReplayHeader Header(DateTime start, string? scene = null) =>
        new("test", 1, start, TimeSpan.Zero, scene, Autopilot: true, Ghost: false, StartAtOnce: true, Array.Empty<byte>());

    private static ReplayFrame Frame(float delta, long ticks) => new(delta, delta, ticks, 540, 960, default(InputSnapshot));

    public static TheoryData<string, string> Cases => new()
    {
        { "frame delta", "a frame lasts" },
        { "negative delta", "a frame lasts" },
        { "largest date", "start time is impossible" },
        { "largest frame date", "time is impossible" },
        { "unknown scene", "does not have: 'Nowhere?'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_replay_holding_what_no_run_could_is_refused_before_it_plays(string kind, string words)
    {
        string folder = Folder();
        long t = Start.Ticks;
        // In the first case the bad frame follows a good one, so checking only the first frame
        // would not be enough. The last case ends the scene name with an escape character, which
        // the expected message shows as a question mark: 'Nowhere?'.
        string path = kind switch
        {
            "frame delta" => Write(folder, Header(Start), Frame(1f / 60, t), Frame(1e30f, t)),
            "negative delta" => Write(folder, Header(Start), Frame(-1f, t)),
            "largest date" => Write(folder, Header(DateTime.MaxValue), Frame(1f / 60, t)),
            "largest frame date" => Write(folder, Header(Start), Frame(1f / 60, DateTime.MaxValue.Ticks)),
            _ => Write(folder, Header(Start, "Nowhere\u001b"), Frame(1f / 60, t)),
        };

        var error = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
        Assert.Contains(words, error.Message);
    }
}
