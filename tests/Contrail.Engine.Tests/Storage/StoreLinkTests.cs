/*
 * Plants a symbolic link or a FIFO at a name the store uses, saves through a FileSettingsStore and
 * checks that a plain file took its place. Link targets lie in a second temporary folder, where a
 * write that followed the link would show. The final state is mostly checked after the store is
 * disposed, so its last writes count too. The last test plants nothing and checks that ordinary
 * saves clean up after themselves.
 */
using Contrail.Engine.Storage;

namespace Contrail.Engine.Tests.Storage;

/// <summary>Links and other things planted at the names the store writes: none is ever written through.</summary>
public sealed class StoreLinkTests
{
    [SkippableTheory]
    [InlineData("settings.txt.tmp")]
    [InlineData("settings.txt.bak.tmp")]
    public void A_link_at_a_temporary_name_is_replaced_not_followed(string name)
    {
        Skip.If(OperatingSystem.IsWindows(), "symbolic links need a privilege on Windows");
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        string target = outside.File("victim.txt");
        File.WriteAllText(target, "not the game's");
        File.CreateSymbolicLink(folder.File(name), target);

        using (var store = new FileSettingsStore(folder.Path))
        {
            // The folder starts with no settings.txt, so a single save might have nothing to back
            // up; several saves bring the backup's temporary name into use as well.
            for (int coins = 1; coins <= 3; coins++)
            {
                store.SetInt("coins", coins);
                Assert.True(store.Flush(FileSettingsStore.SavePatience));
            }
        }

        Assert.Equal("not the game's", File.ReadAllText(target));
        // LinkTarget is null for anything but a link. Writing elsewhere and then renaming the
        // planted link into place would leave settings.txt a link.
        Assert.Null(new FileInfo(folder.File("settings.txt")).LinkTarget);
        Assert.Null(new FileInfo(folder.File("settings.txt.bak")).LinkTarget);
        Assert.Equal(3, FileSettingsStoreTests.CoinsOnDisk(folder));
        Assert.Equal(["settings.lock", "settings.txt", "settings.txt.bak"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [SkippableFact]
    public void A_dangling_link_as_the_lock_creates_nothing_where_it_points()
    {
        Skip.If(OperatingSystem.IsWindows(), "symbolic links need a privilege on Windows");
        using var folder = new TempFolder();
        using var outside = new TempFolder();
        string target = outside.File("made-by-the-game");
        // The target does not exist, so opening the lock through the link with permission to
        // create would make a file outside the folder.
        File.CreateSymbolicLink(folder.File("settings.lock"), target);

        using (var store = new FileSettingsStore(folder.Path))
        {
            Assert.False(store.IsReadOnly);
            // No Flush follows, so it is the disposal that has to save this.
            store.SetInt("coins", 4);
        }

        Assert.False(File.Exists(target));
        Assert.Null(new FileInfo(folder.File("settings.lock")).LinkTarget);
        Assert.Equal(4, FileSettingsStoreTests.CoinsOnDisk(folder));
    }

    [SkippableFact]
    public void A_fifo_at_the_temporary_name_does_not_hold_up_the_save()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no FIFOs in the file system");
        using var folder = new TempFolder();
        Assert.Equal(0, StoreRepairTests.Run("mkfifo", folder.File("settings.txt.tmp")));

        using var store = new FileSettingsStore(folder.Path);
        store.SetInt("coins", 6);
        // Opening a FIFO for writing normally blocks until something reads it. Run as a task, a
        // blocked save fails the test after five seconds and does not hang the run.
        var saving = Task.Run(() => store.Flush(FileSettingsStore.SavePatience));

        Assert.True(saving.Wait(TimeSpan.FromSeconds(5)), "The save waited on the FIFO.");
        Assert.True(saving.Result);
        Assert.Equal(6, FileSettingsStoreTests.CoinsOnDisk(folder));
    }

    [Fact]
    public void Saves_leave_no_temporary_file_behind()
    {
        using var folder = new TempFolder();
        using (var store = new FileSettingsStore(folder.Path))
        {
            for (int coins = 1; coins <= 3; coins++)
            {
                store.SetInt("coins", coins);
                Assert.True(store.Flush(FileSettingsStore.SavePatience));
                // Checked after each save and again after the disposal, which may write once more.
                Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
            }
        }
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }
}
