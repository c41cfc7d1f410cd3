using System.Diagnostics;
using Contrail.Engine.Storage;

namespace Contrail.Engine.Tests.Storage;

/// <summary>A disk that does not answer: the frame never waits for it, and quitting gives up in time and says so.</summary>
public sealed class SlowDiskTests
{
    [Fact]
    public void A_save_that_never_finishes_is_reported_and_never_counted_as_saved()
    {
        using var folder = new TempFolder();
        // Not disposed: the writer thread that was left behind may still pass through it after the test.
        var disk = new ManualResetEventSlim(false);
        var log = new List<string>();
        var store = new FileSettingsStore(folder.Path, log: log.Add);
        try
        {
            store.Writer!.BeforeWrite = () => disk.Wait();

            var frame = Stopwatch.StartNew();
            store.SetInt("coins", 7);
            store.Save();
            store.Tick(10.0);
            Assert.True(frame.Elapsed < TimeSpan.FromSeconds(1), $"A save held the frame for {frame.Elapsed}.");
            Assert.True(store.HasUnsavedChanges);

            store.Tick(10.0 + FileSettingsStore.SlowSaveSeconds);
            Assert.Equal("Progress could not be saved: the disk is not answering", store.Notice);
            // More changes while the disk hangs wait their turn without holding the frame either.
            store.SetInt("coins", 8);
            store.Save();
            store.Tick(13.0);

            var quitting = Stopwatch.StartNew();
            Assert.False(store.Close(TimeSpan.FromSeconds(0.5)));
            Assert.True(quitting.Elapsed < TimeSpan.FromSeconds(3), $"Closing took {quitting.Elapsed}.");
            Assert.True(store.HasUnsavedChanges);
            Assert.Equal(1, store.SaveErrors);
            Assert.Contains(log, line => line.Contains("had not finished writing") && line.Contains("not saved"));
            Assert.Null(FileSettingsStoreTests.CoinsOnDisk(folder));
        }
        finally
        {
            disk.Set();
            store.Dispose();
        }
    }

    [Fact]
    public void The_notice_goes_once_the_disk_answers()
    {
        using var folder = new TempFolder();
        var disk = new ManualResetEventSlim(false);
        using var store = new FileSettingsStore(folder.Path);
        store.Writer!.BeforeWrite = () => disk.Wait();
        store.SetInt("coins", 7);
        store.Save();
        store.Tick(1.0);
        store.Tick(1.0 + FileSettingsStore.SlowSaveSeconds);
        Assert.NotNull(store.Notice);

        disk.Set();
        Assert.True(store.Flush(FileSettingsStore.SavePatience));
        store.Tick(4.0);
        Assert.Null(store.Notice);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(7, FileSettingsStoreTests.CoinsOnDisk(folder));
    }
}
