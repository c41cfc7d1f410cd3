using Contrail.Engine.Storage;

namespace Contrail.Engine.Tests.Storage;

[CollectionDefinition(nameof(SteadySaveAllocations), DisableParallelization = true)]
public sealed class SteadySaveAllocationsCollection;

/// <summary>Counts allocations on every thread, so it runs while no other test does.</summary>
[Collection(nameof(SteadySaveAllocations))]
public sealed class SteadySaveAllocations
{
    [Fact]
    public void Steady_saves_allocate_nothing_on_either_thread()
    {
        using var folder = new TempFolder();
        using var store = new FileSettingsStore(folder.Path);
        for (int i = 0; i < 20; i++) store.SetInt("key" + i, i);
        store.SetString("name", "Pilot é 😀");
        store.SetFloat("volume", 0.8f);
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("coins", i);
            store.Flush(FileSettingsStore.SavePatience);
        }

        // The count covers every thread of the test process, so the runner's own work can land in one
        // window; a save that allocates shows in every window, so the quietest of three must be zero.
        long quietest = long.MaxValue;
        int coins = 100;
        for (int attempt = 0; attempt < 3 && quietest > 0; attempt++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            for (int i = 0; i < 50; i++, coins++)
            {
                store.SetInt("coins", coins);
                store.Tick(coins);
                store.Tick(coins + 0.75);
            }
            store.Flush(FileSettingsStore.SavePatience);
            quietest = Math.Min(quietest, GC.GetTotalAllocatedBytes(precise: true) - before);
        }

        Assert.Equal(0, quietest);
        Assert.Equal(coins - 1, FileSettingsStoreTests.CoinsOnDisk(folder));
    }
}
