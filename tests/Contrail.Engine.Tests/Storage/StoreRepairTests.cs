/*
 * Sets up a folder with damaged, missing or unreadable saved data, opens a FileSettingsStore on it
 * and checks the recovered values, the player's notice, the log and the files left behind. The
 * order under test is that the recovered copy gets to disk before the damaged file is given up,
 * and that old corrupt copies go only after a good save. Where the backup cannot be read, the
 * store must turn read-only and leave everything alone. Run starts the system tools these tests
 * need, and other test classes call it too.
 */
using System.Diagnostics;
using Contrail.Engine.Storage;

namespace Contrail.Engine.Tests.Storage;

/// <summary>Damaged and missing saved data: what is recovered, when the damaged copy moves, and what is never replaced.</summary>
public sealed class StoreRepairTests
{
    private const string Header = "contrail-settings\t1\n";
    /// <summary>
    /// The end line's count of 3 is right, but "broken" has a letter where its number belongs. The
    /// file is therefore damaged while best and coins can still be recovered.
    /// </summary>
    private const string Damaged = Header + "i\tbest\t30\ni\tcoins\t55\ni\tbroken\tx\nend\t3\n";

    [Fact]
    public void A_repair_has_the_recovered_copy_on_disk_before_the_store_is_used_and_says_so()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.txt"), Damaged);
        var log = new List<string>();

        using var store = new FileSettingsStore(folder.Path, log: log.Add);

        // Nothing else happens before the first frame, so a kill from here on must find the values on disk.
        Assert.Equal(55, FileSettingsStoreTests.CoinsOnDisk(folder));
        // The damaged file must be kept byte for byte under the first free number.
        Assert.Equal(Damaged, File.ReadAllText(folder.File("settings.txt.corrupt-1")));
        Assert.StartsWith("Saved data was damaged and has been repaired", store.Notice);
        // Assert.Single returns the only line, so the repair must also be logged exactly once.
        Assert.Contains("kept as " + folder.File("settings.txt.corrupt-1"), Assert.Single(log));
    }

    [Fact]
    public void With_only_damaged_copies_left_the_newest_is_recovered()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.txt.corrupt-1"), Header + "i\tcoins\t10\nend\t1\n");
        // The older copy is well formed and holds 10 coins, while this one is damaged and holds
        // 55. Getting 55 shows that the newer copy wins even over a cleaner one.
        File.WriteAllText(folder.File("settings.txt.corrupt-2"), Damaged);
        var log = new List<string>();

        using (var store = new FileSettingsStore(folder.Path, log: log.Add))
        {
            Assert.False(store.IsReadOnly);
            Assert.Equal(55, store.GetInt("coins"));
            Assert.Equal(30, store.GetInt("best"));
            Assert.StartsWith("Saved data was missing and has been recovered", store.Notice);
        }
        Assert.Contains("recovered from " + folder.File("settings.txt.corrupt-2"), Assert.Single(log));
        Assert.Equal(55, FileSettingsStoreTests.CoinsOnDisk(folder));
        // The copies are still there: nothing replaced them.
        Assert.Equal(2, Directory.GetFiles(folder.Path, "*.corrupt-*").Length);
    }

    [Fact]
    public void Damaged_copies_stay_until_a_good_save_exists_after_them()
    {
        using var folder = new TempFolder();
        // Three older copies, so that the one added later makes a fourth and brings the limit into
        // play.
        for (int n = 1; n <= 3; n++) File.WriteAllText(folder.File($"settings.txt.corrupt-{n}"), $"older damage {n}");
        File.WriteAllText(folder.File("settings.txt"), Damaged);
        // A save that cannot reach the disk: a folder where the temporary file goes.
        Directory.CreateDirectory(folder.File("settings.txt.tmp"));

        var log = new List<string>();
        using (var store = new FileSettingsStore(folder.Path, log: log.Add))
        {
            // The recovered values are usable in memory although the repair could not be written.
            Assert.Equal(55, store.GetInt("coins"));
            Assert.True(store.HasUnsavedChanges);
            Assert.StartsWith("Progress could not be saved", store.Notice);
            Assert.Contains(log, line => line.Contains("the damaged file stays in place until the repaired copy is on disk"));
            Assert.Equal(Damaged, File.ReadAllText(folder.File("settings.txt")));
            // With no good save yet, none of the older copies may be dropped and the damaged file
            // has not joined them.
            Assert.Equal(["settings.txt.corrupt-1", "settings.txt.corrupt-2", "settings.txt.corrupt-3"],
                Directory.GetFiles(folder.Path, "*.corrupt-*").Select(Path.GetFileName).Order(StringComparer.Ordinal));

            // Once the fault is gone the next save moves the damaged file and says where it went.
            Directory.Delete(folder.File("settings.txt.tmp"));
            Assert.True(store.Flush(FileSettingsStore.SavePatience));
            Assert.Contains(log, line => line.Contains("is kept as " + folder.File("settings.txt.corrupt-4")));
        }
        // The successful save adds number 4 and drops number 1, so the three newest stay.
        Assert.Equal(["settings.txt.corrupt-2", "settings.txt.corrupt-3", "settings.txt.corrupt-4"],
            Directory.GetFiles(folder.Path, "*.corrupt-*").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(Damaged, File.ReadAllText(folder.File("settings.txt.corrupt-4")));
        Assert.Equal(55, FileSettingsStoreTests.CoinsOnDisk(folder));
    }

    /// <summary>A backup the game may not read: a FIFO, or (for a user other than root) a file without read permission.</summary>
    [SkippableTheory]
    [InlineData("damaged main file")]
    [InlineData("missing main file")]
    public void A_backup_that_cannot_be_read_is_never_replaced(string main)
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no FIFOs in the file system");
        using var folder = new TempFolder();
        if (main == "damaged main file") File.WriteAllText(folder.File("settings.txt"), Damaged);
        // Run gives the exit code, so 0 means the FIFO was made.
        Assert.Equal(0, Run("mkfifo", folder.File("settings.txt.bak")));
        var log = new List<string>();

        // Opening a FIFO for reading normally waits for a writer, so the store is opened in a task
        // and a block shows as a failure after five seconds.
        var opening = Task.Run(() => new FileSettingsStore(folder.Path, log: log.Add));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(5)), "Opening the store blocked.");
        using (var store = opening.Result)
        {
            Assert.True(store.IsReadOnly);
            Assert.Equal("Progress will not be saved: the backup settings.txt.bak cannot be read", store.Notice);
            // A change, an explicit save, ticks five seconds apart and the disposal all invite a
            // write that must not happen.
            store.SetInt("coins", 99);
            store.Save();
            store.Tick(0);
            store.Tick(5);
        }

        Assert.Contains(log, line => line.Contains("settings.txt.bak cannot be read") && line.Contains("read-only"));
        Assert.Equal(0, Run("test", "-p", folder.File("settings.txt.bak")));
        // A missing main file must stay missing: a fresh one would hide that the backup may still
        // hold the progress.
        if (main == "damaged main file") Assert.Equal(Damaged, File.ReadAllText(folder.File("settings.txt")));
        else Assert.False(File.Exists(folder.File("settings.txt")));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Runs a program to its end, with no time limit, and returns its exit code. The arguments go
    /// in as a list, so paths with spaces need no quoting.
    /// </summary>
    internal static int Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (string arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
