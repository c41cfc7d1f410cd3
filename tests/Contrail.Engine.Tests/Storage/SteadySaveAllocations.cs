using Contrail.Engine.Storage;

namespace Contrail.Engine.Tests.Storage;

[CollectionDefinition(nameof(SteadySaveAllocations), DisableParallelization = true)]
public sealed class SteadySaveAllocationsCollection;

/// <summary>Counts allocations on every thread, so it runs while no other test does.</summary>
[Collection(nameof(SteadySaveAllocations))]
public sealed class SteadySaveAllocations
{
    /// <summary>
    /// Every way a save can go on this system: the backup as a hard link (Linux, macOS), as a copy (Windows,
    /// and file systems without hard links), and a disk that refuses every write while the game retries.
    /// </summary>
    [Theory]
    [InlineData("hard links")]
    [InlineData("copies")]
    [InlineData("failing disk")]
    public void Steady_saves_allocate_nothing_on_either_thread(string path)
    {
        using var folder = new TempFolder();
        using var store = new FileSettingsStore(folder.Path, FileSettingsStore.DefaultFileName, log: null, hardLinks: path == "hard links");
        Assert.False(store.IsReadOnly);
        for (int i = 0; i < 20; i++) store.SetInt("key" + i, i);
        store.SetString("name", "Pilot é 😀");
        store.SetFloat("volume", 0.8f);
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("coins", i);
            Assert.True(store.Flush(FileSettingsStore.SavePatience));
        }
        if (path == "failing disk") Directory.CreateDirectory(folder.File("settings.txt.tmp"));

        // The count covers every thread of the test process, so the runner's own work can land in a window;
        // a save that allocates shows in every window, so the quietest of them must be zero.
        long quietest = long.MaxValue;
        var windows = new List<long>();
        int coins = 100;
        double now = 0;
        for (int attempt = 0; attempt < 40 && quietest > 0; attempt++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            for (int i = 0; i < 3; i++, coins++)
            {
                store.SetInt("coins", coins);
                store.Tick(now += 0.01);
                store.Tick(now += 0.75);
                // Each change gets a write of its own: waiting here hands nothing new to the writer.
                store.Flush(FileSettingsStore.SavePatience);
            }
            // The first round also meets the first failure, whose line for the log is made once.
            if (attempt == 0) continue;
            windows.Add(GC.GetTotalAllocatedBytes(precise: true) - before);
            quietest = Math.Min(quietest, windows[^1]);
        }

        Assert.True(quietest == 0, $"bytes allocated in each window of three saves: {string.Join(" ", windows)}");
        if (path == "failing disk")
        {
            Assert.True(store.SaveErrors >= 3, $"{store.SaveErrors} failed writes");
            Assert.Equal(4, FileSettingsStoreTests.CoinsOnDisk(folder));
        }
        else
        {
            Assert.Equal(coins - 1, FileSettingsStoreTests.CoinsOnDisk(folder));
            Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
        }
    }
}
