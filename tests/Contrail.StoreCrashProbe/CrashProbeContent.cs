using Contrail.Engine.Storage;

namespace Contrail.StoreCrashProbe;

/// <summary>
/// Content derived from one counter, large enough that a save takes a while. The engine tests compile this
/// file too and check what a store reads back against the same rule.
/// </summary>
internal static class CrashProbeContent
{
    public const int NumberCount = 400;

    public static void Write(ISettingsStore store, int counter)
    {
        store.SetInt("counter", counter);
        store.SetFloat("third", counter / 3f);
        store.SetString("payload", Payload(counter));
        for (int i = 0; i < NumberCount; i++) store.SetInt("n" + i, counter * 1000 + i);
    }

    public static string Payload(int counter) =>
        new string((char)('a' + counter % 26), 100_000 + counter % 1000) + "\"\t\n\\é😀" + counter;
}
