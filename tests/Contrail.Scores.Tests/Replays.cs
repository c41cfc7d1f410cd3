namespace Contrail.Scores.Tests;

/// <summary>Runs recorded once per test process: recording flies the whole run.</summary>
public static class Replays
{
    private static readonly Lazy<byte[]> one = new(() => ReplayMaker.Record(seed: 3));
    private static readonly Lazy<byte[]> other = new(() => ReplayMaker.Record(seed: 11, turnEvery: 70));
    private static readonly Lazy<byte[]> two = new(() => ReplayMaker.Record(seed: 5, runs: 2));
    private static readonly Lazy<List<(int Run, int Seconds, byte[] Replay)>> session = new(() => ReplayMaker.RecordSession(seed: 7, runs: 3));

    public static byte[] OneRun => (byte[])one.Value.Clone();
    public static byte[] AnotherRun => (byte[])other.Value.Clone();
    public static byte[] TwoRuns => (byte[])two.Value.Clone();

    /// <summary>The three runs of one session, as the game keeps them: each replay holds its run alone.</summary>
    public static List<(int Run, int Seconds, byte[] Replay)> Session => session.Value.Select(r => (r.Run, r.Seconds, (byte[])r.Replay.Clone())).ToList();

    /// <summary>The session's second run, which starts from what the first left behind.</summary>
    public static byte[] LaterRun => Session[1].Replay;

    public static string NewKey() => "test-key-" + Guid.NewGuid().ToString("N");
}
