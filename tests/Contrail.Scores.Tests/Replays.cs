namespace Contrail.Scores.Tests;

/// <summary>Runs recorded once per test process: recording flies the whole run.</summary>
public static class Replays
{
    private static readonly Lazy<byte[]> one = new(() => ReplayMaker.Record(seed: 3));
    private static readonly Lazy<byte[]> other = new(() => ReplayMaker.Record(seed: 11, turnEvery: 70));
    private static readonly Lazy<byte[]> two = new(() => ReplayMaker.Record(seed: 5, runs: 2));

    public static byte[] OneRun => (byte[])one.Value.Clone();
    public static byte[] AnotherRun => (byte[])other.Value.Clone();
    public static byte[] TwoRuns => (byte[])two.Value.Clone();

    public static string NewKey() => "test-key-" + Guid.NewGuid().ToString("N");
}
