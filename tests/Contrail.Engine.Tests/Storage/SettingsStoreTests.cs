/*
 * Checks that a settings store answers a key only as the type it was last written with, that
 * values come back bit for bit on a later run, and that reading or first writing allocates
 * nothing. The type rules run against both the memory store and the file store, through their
 * common interface. The persistence test opens four file stores in turn on one folder and calls no
 * Flush, so disposing each store has to write its changes and free the folder for the next. The
 * value arrays are shared by its writing and reading passes, which match entries by index.
 */
using Contrail.Engine.Storage;

namespace Contrail.Engine.Tests.Storage;

public sealed class SettingsStoreTests
{
    /// <summary>
    /// Each entry serves as a key and, with its index added, as a value, so the entries must stay
    /// distinct and must not match the "i0", "f0" or "gone" keys. Three of them look like lines of
    /// the settings file itself, and the lone surrogates have no valid UTF-8 form, so both need
    /// escaping to come back whole.
    /// </summary>
    private static readonly string[] TrickyStrings =
    [
        "", "plain", "quote \" and '", "tab\there", "new\nline", "crlf\r\n", "back\\slash \\n \\u0041 \\",
        "unicode é 漢字 😀", "\0nul \u0001 \u001f \u007f", "lone high \ud800 x", "lone low \udc00", "\udc00\ud800",
        "end\t3", "contrail-settings\t1", "i\tk\t5", " spaced ", "=;:#[]{}",
    ];

    private static readonly float[] Floats =
    [
        0.1f, 1f / 3f, -2.5f, float.MaxValue, float.MinValue, float.Epsilon, 1.17549435E-38f, -0f, 0f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 123456.789f,
    ];

    /// <summary>
    /// Order matters: the persistence test reads "i4" by name and expects int.MinValue there.
    /// </summary>
    private static readonly int[] Ints = [0, 1, -1, int.MaxValue, int.MinValue, 1_000_000];

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void A_value_reads_only_as_its_own_type_until_deleted(string kind)
    {
        using var folder = new TempFolder();
        using var file = kind == "file" ? new FileSettingsStore(folder.Path) : null;
        // For the memory case file is null, which a using declaration accepts, so one body serves
        // both stores.
        ISettingsStore store = file ?? (ISettingsStore)new MemorySettingsStore();

        store.SetInt("a", 7);
        store.SetFloat("b", 2.5f);
        store.SetString("c", "x");

        Assert.True(store.TryGetInt("a", out int a) && a == 7);
        Assert.False(store.TryGetFloat("a", out _));
        Assert.False(store.TryGetString("a", out _));
        // A read as the wrong type gives the caller's default and converts nothing: the stored 7
        // comes back as 9, not as 7.
        Assert.Equal(9f, store.GetFloat("a", 9f));
        Assert.Equal("d", store.GetString("a", "d"));
        Assert.False(store.TryGetInt("b", out _));
        Assert.Equal(-1, store.GetInt("b", -1));
        Assert.Equal(-1, store.GetInt("c", -1));
        Assert.Equal(4f, store.GetFloat("c", 4f));
        Assert.True(store.HasKey("a") && store.HasKey("b") && store.HasKey("c"));
        Assert.False(store.HasKey("A"));

        // Writing a key as another type replaces its entry; if an int stayed beside the text, the
        // next read would still find 7.
        store.SetString("a", "now text");
        Assert.False(store.TryGetInt("a", out _));
        Assert.Equal("now text", store.GetString("a"));

        store.DeleteKey("a");
        store.DeleteKey("never there");
        Assert.False(store.HasKey("a"));
        Assert.Equal(3, store.GetInt("a", 3));
        Assert.Equal("x", store.GetString("c"));

        store.DeleteAll();
        Assert.False(store.HasKey("b") || store.HasKey("c"));
    }

    [Fact]
    public void Values_and_deletions_survive_new_stores_on_the_same_folder()
    {
        using var folder = new TempFolder();
        using (var store = new FileSettingsStore(folder.Path))
        {
            for (int i = 0; i < Ints.Length; i++) store.SetInt("i" + i, Ints[i]);
            for (int i = 0; i < Floats.Length; i++) store.SetFloat("f" + i, Floats[i]);
            // The index at the end makes each value unique, so a value filed under the wrong key
            // shows.
            for (int i = 0; i < TrickyStrings.Length; i++) store.SetString(TrickyStrings[i], TrickyStrings[i] + "|" + i);
            // Written here, deleted by the second store and looked for by the third, so the
            // deletion itself has to reach the disk.
            store.SetInt("gone", 1);
        }

        using (var store = new FileSettingsStore(folder.Path))
        {
            Assert.False(store.IsReadOnly);
            for (int i = 0; i < Ints.Length; i++)
            {
                Assert.True(store.TryGetInt("i" + i, out int value));
                Assert.Equal(Ints[i], value);
                Assert.False(store.TryGetFloat("i" + i, out _));
            }
            for (int i = 0; i < Floats.Length; i++)
            {
                Assert.True(store.TryGetFloat("f" + i, out float value));
                // Compared as bits because -0f and 0f are equal as floats, and so are two NaN
                // values with different bits under Equals.
                Assert.Equal(BitConverter.SingleToInt32Bits(Floats[i]), BitConverter.SingleToInt32Bits(value));
                Assert.False(store.TryGetInt("f" + i, out _));
            }
            for (int i = 0; i < TrickyStrings.Length; i++)
            {
                Assert.True(store.TryGetString(TrickyStrings[i], out string value), $"key #{i}");
                Assert.Equal(TrickyStrings[i] + "|" + i, value);
            }
            store.DeleteKey("gone");
        }

        using (var store = new FileSettingsStore(folder.Path))
        {
            Assert.False(store.HasKey("gone"));
            Assert.Equal(int.MinValue, store.GetInt("i4"));
            store.DeleteAll();
        }

        using (var store = new FileSettingsStore(folder.Path))
        {
            Assert.False(store.HasKey("i0") || store.HasKey("f0") || store.HasKey("plain"));
        }
    }

    [Fact]
    public void Reads_and_idle_ticks_allocate_nothing()
    {
        using var folder = new TempFolder();
        using var store = new FileSettingsStore(folder.Path);
        store.SetInt("coins", 5);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "Pilot");
        store.Flush(FileSettingsStore.SavePatience);
        // A first pass takes one-time costs, such as compiling the methods, out of the measured
        // one.
        ReadRepeatedly(store, 10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int found = ReadRepeatedly(store, 1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Only the three reads of the right type may count. A wrong-type or missing read that
        // returned anything but zero or empty text would push the sum past 3000.
        Assert.Equal(1000 * 3, found);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Keys_first_written_in_play_allocate_nothing()
    {
        // A default level is stored the first time a power-up is picked up, mid-run.
        var keys = new string[40];
        // The key strings are built before counting starts, since joining them allocates. Storing
        // 40 new keys must then fit in room the store already has.
        for (int i = 0; i < keys.Length; i++) keys[i] = "LEVEL_KEY_" + i;
        var store = new MemorySettingsStore();
        store.SetInt("warm", 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (string key in keys) store.SetInt(key, 1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1, store.GetInt(keys[^1]));
    }

    /// <summary>
    /// Adds 3 for each round when every read behaves. The clock starts again from 0 on each call
    /// and moves 0.1 s a round, so 1000 rounds cover almost 100 s of ticks with nothing to save.
    /// </summary>
    private static int ReadRepeatedly(FileSettingsStore store, int times)
    {
        int found = 0;
        for (int i = 0; i < times; i++)
        {
            store.Tick(i * 0.1);
            if (store.TryGetInt("coins", out _)) found++;
            if (store.TryGetFloat("volume", out _)) found++;
            if (store.TryGetString("name", out _)) found++;
            found += store.GetInt("name") + (int)store.GetFloat("coins") + store.GetString("missing").Length;
            if (store.HasKey("missing")) found++;
        }
        return found;
    }
}
