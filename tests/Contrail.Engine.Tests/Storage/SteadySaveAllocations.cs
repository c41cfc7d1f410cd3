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
            store.Save();
        }

        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < 50; i++)
        {
            store.SetInt("coins", 100 + i);
            store.Tick(i);
            store.Tick(i + 0.75);
        }
        store.Save();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        Assert.Equal(0, allocated);
        Assert.Equal(149, FileSettingsStoreTests.CoinsOnDisk(folder));
    }
}
