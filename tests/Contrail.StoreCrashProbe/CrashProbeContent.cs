using Contrail.Engine.Storage;

namespace Contrail.StoreCrashProbe;

/// <summary>
/// Content derived from one counter, large enough that a save takes a while, and the rules of the shop
/// probe's saves. The engine tests compile this file too and check what a store reads back against them.
/// </summary>
internal static class CrashProbeContent
{
    public const int NumberCount = 400;

    /// <summary>The shop probe's aircraft price, gift size and schedule: a gift every 20 frames, a purchase 10 frames after each.</summary>
    public const int ShopPrice = 10;
    public const int ShopGift = 50;
    public const int ShopGiftEvery = 20;
    public const int ShopPurchaseAt = 10;
    public static readonly DateTime ShopStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public static void Write(ISettingsStore store, int counter)
    {
        store.SetInt("counter", counter);
        store.SetFloat("third", counter / 3f);
        store.SetString("payload", Payload(counter));
        for (int i = 0; i < NumberCount; i++) store.SetInt("n" + i, counter * 1000 + i);
    }

    public static string Payload(int counter) =>
        new string((char)('a' + counter % 26), 100_000 + counter % 1000) + "\"\t\n\\é😀" + counter;

    /// <summary>How many gifts the shop probe had taken when it stored this next-gift time (its gifts wait no time).</summary>
    public static int GiftsTakenBy(string storedTime)
    {
        if (storedTime.Length == 0) return 0;
        long ticks = (long)(unchecked((ulong)long.Parse(storedTime, System.Globalization.CultureInfo.InvariantCulture)) & 0x3FFF_FFFF_FFFF_FFFFUL);
        int frame = (int)Math.Round((new DateTime(ticks, DateTimeKind.Utc) - ShopStart).TotalSeconds * 60);
        return frame / ShopGiftEvery;
    }
}
