/*
 * Tests how FileSettingsStore saves and recovers settings, using real files in a temp folder.
 * Changes are held in memory until Tick, Flush or Dispose gets them saved, and each save keeps a
 * backup beside settings.txt. Recovery tests write a file by hand, open a store on it and check
 * the values, the copies kept aside and the log lines. CoinsOnDisk opens a second store on the
 * same folder, so a value is checked as a later reader would see it.
 */
using System.Diagnostics;
using System.Text;
using Contrail.Engine.Storage;

namespace Contrail.Engine.Tests.Storage;

public sealed class FileSettingsStoreTests
{
    /// <summary>
    /// First line of a settings file. After it come tab-separated entries, tagged i for an int or s
    /// for a string, and a closing end line with the number of entries.
    /// </summary>
    private const string Header = "contrail-settings\t1\n";

    [Fact]
    public void Tick_saves_about_half_a_second_after_the_first_unsaved_change()
    {
        // Declared before the store so that it is disposed after it: using variables are released
        // in reverse order, and the store still needs the folder for its last save.
        using var folder = new TempFolder();
        using var store = new FileSettingsStore(folder.Path);
        store.SetInt("coins", 1);
        // Gets the first value out of the way, so that the change to 2 is the first unsaved one
        // and starts the delay.
        store.Flush(FileSettingsStore.SavePatience);

        store.SetInt("coins", 2);
        const double start = 100.0;
        // The clock is simulated at 60 frames a second, so no real time is spent waiting. The
        // negated comparison also keeps looping while SubmittedAt is NaN or from before start.
        // After 120 frames, two simulated seconds, the loop gives up and the range check fails.
        // Its lower bound of 0.49 leaves room for rounding around half a second.
        for (int frame = 0; frame <= 120 && !(store.SubmittedAt >= start); frame++) store.Tick(start + frame / 60.0);

        // The frame that hands the change over is what the delay decides; the writer thread then takes its own time.
        Assert.InRange(store.SubmittedAt - start, 0.49, 1.0);
        Assert.True(store.Flush(FileSettingsStore.SavePatience));
        Assert.Equal(2, CoinsOnDisk(folder));
    }

    [Fact]
    public void Dispose_saves_what_is_pending_and_the_first_save_leaves_a_backup()
    {
        using var folder = new TempFolder();
        using (var store = new FileSettingsStore(folder.Path))
        {
            store.SetInt("coins", 3);
        }
        Assert.Equal(3, CoinsOnDisk(folder));
        // There was no earlier file to turn into a backup, so the first save must leave two
        // identical files.
        Assert.Equal(File.ReadAllBytes(folder.File("settings.txt")), File.ReadAllBytes(folder.File("settings.txt.bak")));
        Assert.False(File.Exists(folder.File("settings.txt.tmp")));
        Assert.False(File.Exists(folder.File("settings.txt.bak.tmp")));
    }

    [Fact]
    public void Each_save_turns_the_previous_file_into_the_backup()
    {
        using var folder = new TempFolder();
        using var store = new FileSettingsStore(folder.Path);
        store.SetInt("coins", 1);
        store.Flush(FileSettingsStore.SavePatience);
        // Taken between the two saves, because the second one replaces settings.txt and these
        // bytes must then be found in the backup.
        byte[] first = File.ReadAllBytes(folder.File("settings.txt"));
        store.SetInt("coins", 2);
        store.Flush(FileSettingsStore.SavePatience);

        Assert.Equal(first, File.ReadAllBytes(folder.File("settings.txt.bak")));
        Assert.Equal(2, CoinsOnDisk(folder));
    }

    /// <summary>Files as they may be found on disk, and the entries a store must keep from each.</summary>
    public static TheoryData<string, string, bool, string> Files => new()
    {
        // name, content, read whole (nothing kept aside), expected "key=value" entries
        { "as written", Header + "i\tbest\t12\ni\tcoins\t40\ns\tname\tPilot\nend\t3\n", true, "best=12 coins=40 name=Pilot" },
        { "CRLF", Header.Replace("\n", "\r\n") + "i\tbest\t12\r\ni\tcoins\t40\r\nend\t2\r\n", true, "best=12 coins=40" },
        { "byte-order mark", "\uFEFF" + Header + "i\tbest\t12\ni\tcoins\t40\nend\t2\n", true, "best=12 coins=40" },
        { "trailing blank lines", Header + "i\tbest\t12\ni\tcoins\t40\nend\t2\n\n\n", true, "best=12 coins=40" },
        { "no last newline", Header + "i\tbest\t12\ni\tcoins\t40\nend\t2", true, "best=12 coins=40" },
        { "int of 2^31", Header + "i\tbest\t12\ni\tcoins\t2147483648\ns\tname\tPilot\nend\t3\n", false, "best=12 name=Pilot" },
        { "duplicate key", Header + "i\tbest\t12\ni\tcoins\t40\ni\tcoins\t41\nend\t3\n", false, "best=12 coins=41" },
        { "key not UTF-8", Header + "i\tbest\t12\ni\tc\xFFins\t40\ns\tname\tPilot\nend\t3\n", false, "best=12 name=Pilot" },
        { "cut mid-line", Header + "i\tbest\t12\ni\tcoins\t40\ns\tna", false, "best=12 coins=40" },
        { "cut after the entries", Header + "i\tbest\t12\ni\tcoins\t40\n", false, "best=12 coins=40" },
        { "no header", "i\tbest\t12\ni\tcoins\t40\nend\t2\n", false, "best=12 coins=40" },
        { "wrong count", Header + "i\tbest\t12\ni\tcoins\t40\nend\t5\n", false, "best=12 coins=40" },
        { "unknown tag", Header + "x\tbest\t12\ni\tcoins\t40\nend\t2\n", false, "coins=40" },
        { "bad escape", Header + "s\tname\tPi\\qlot\ni\tcoins\t40\nend\t2\n", false, "coins=40" },
        { "text after the end", Header + "i\tcoins\t40\nend\t1\ni\tbest\t12\n", false, "best=12 coins=40" },
        { "junk", "\x00\x01 not settings at all \xFE\n\n", false, "" },
        { "empty", "", false, "" },
    };

    /// <summary>
    /// Entries are judged one by one, so a bad line costs only itself. 2147483648 is one above the
    /// largest int, so coins is dropped while best and name stay. Of two entries with the same key
    /// the later wins, giving 41. A wrong count, a missing header or text after the end line loses
    /// no entry but still marks the file as damaged. Line ending style, a byte-order mark, trailing
    /// blank lines and a missing last newline are no damage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void A_damaged_file_keeps_every_good_entry_and_is_kept_aside_once(string name, string content, bool whole, string expected)
    {
        using var folder = new TempFolder();
        // Encoding the \xFF case as UTF-8 would yield the valid pair C3 BF and leave nothing
        // damaged; Latin-1 writes the lone byte FF, which is never valid UTF-8.
        byte[] bytes = Latin1OrUtf8(content);
        File.WriteAllBytes(folder.File("settings.txt"), bytes);
        var log = new List<string>();

        using (var store = new FileSettingsStore(folder.Path, log: log.Add))
        {
            Assert.False(store.IsReadOnly, name);
            Assert.Equal(expected, Describe(store, "best", "coins", "name"));
        }

        string[] aside = Directory.GetFiles(folder.Path, "*.corrupt-*");
        if (whole)
        {
            Assert.Empty(aside);
            Assert.Empty(log);
        }
        else
        {
            Assert.Equal(folder.File("settings.txt.corrupt-1"), Assert.Single(aside));
            // The copy has to match the damaged file byte for byte, so nothing the store could not
            // read is lost.
            Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
            Assert.Contains("damaged", Assert.Single(log));
        }
        // What was kept is written back whole, so the next start reads it without complaint.
        using (var again = new FileSettingsStore(folder.Path, log: log.Add))
        {
            Assert.Equal(expected, Describe(again, "best", "coins", "name"));
        }
        // The second opening must add neither a copy nor a log line, so both counts stay as the
        // first opening left them.
        Assert.Equal(aside.Length, Directory.GetFiles(folder.Path, "*.corrupt-*").Length);
        Assert.True(log.Count == (whole ? 0 : 1), string.Join(" | ", log));
    }

    [Fact]
    public void The_log_line_says_how_many_entries_were_dropped()
    {
        using var folder = new TempFolder();
        // The end line rightly counts three entries, so the damage lies in the values alone: x is
        // no number and 99999999999 does not fit an int.
        File.WriteAllText(folder.File("settings.txt"), Header + "i\ta\t1\ni\tb\tx\ni\tc\t99999999999\nend\t3\n");
        var log = new List<string>();
        using var store = new FileSettingsStore(folder.Path, log: log.Add);
        Assert.Contains("2 entries dropped", Assert.Single(log));
    }

    [Fact]
    public void The_backup_fills_in_what_a_damaged_main_file_lost()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.txt"), Header + "i\tbest\t30\ni\tcoins\toops\nend\t2\n");
        File.WriteAllText(folder.File("settings.txt.bak"), Header + "i\tbest\t20\ni\tcoins\t7\nend\t2\n");

        using var store = new FileSettingsStore(folder.Path);
        // The main file wins where it is readable, so best is 30 and not the backup's 20. Only
        // coins, whose value is unreadable there, comes from the backup.
        Assert.Equal(30, store.GetInt("best"));
        Assert.Equal(7, store.GetInt("coins"));
    }

    [Fact]
    public void A_missing_main_file_is_taken_from_the_backup()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.txt.bak"), Header + "i\tcoins\t7\nend\t1\n");
        using (var store = new FileSettingsStore(folder.Path))
        {
            Assert.Equal(7, store.GetInt("coins"));
        }
        Assert.Equal(7, CoinsOnDisk(folder));
    }

    [Fact]
    public void Only_the_newest_three_damaged_copies_are_kept_and_a_new_one_always_finds_a_name()
    {
        using var folder = new TempFolder();
        // With 1 to 1000 taken, the new copy must become 1001. The copies are written in number
        // order, so the highest numbers are also the newest.
        for (int n = 1; n <= 1000; n++) File.WriteAllText(folder.File($"settings.txt.corrupt-{n}"), $"old {n}");
        File.WriteAllText(folder.File("settings.txt"), "damaged now");

        using (var store = new FileSettingsStore(folder.Path))
        {
            store.SetInt("coins", 1);
        }

        // Ordinal order compares character by character, which puts 1000 and 1001 before 999.
        string[] kept = Directory.GetFiles(folder.Path, "*.corrupt-*").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["settings.txt.corrupt-1000", "settings.txt.corrupt-1001", "settings.txt.corrupt-999"], kept);
        Assert.Equal("damaged now", File.ReadAllText(folder.File("settings.txt.corrupt-1001")));
        Assert.Equal(1, CoinsOnDisk(folder));
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void Something_other_than_a_file_in_its_place_makes_the_store_read_only_without_blocking(string kind)
    {
        using var folder = new TempFolder();
        string main = folder.File("settings.txt");
        File.WriteAllText(folder.File("settings.txt.bak"), Header + "i\tcoins\t7\nend\t1\n");
        if (kind == "folder") Directory.CreateDirectory(main);
        else
        {
            Skip.If(OperatingSystem.IsWindows(), "Windows has no FIFOs in the file system");
            // Opening a FIFO for reading normally blocks until something opens it for writing, and
            // nothing here ever does.
            Assert.Equal(0, Run("mkfifo", main));
        }
        var log = new List<string>();

        // Opened on another thread so that a blocked constructor fails the test after five seconds
        // instead of hanging the run.
        var opening = Task.Run(() => new FileSettingsStore(folder.Path, log: log.Add));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(5)), "Opening the store blocked.");
        using (var store = opening.Result)
        {
            Assert.True(store.IsReadOnly);
            Assert.StartsWith("Progress will not be saved", store.Notice);
            Assert.Equal(7, store.GetInt("coins"));
            // Changing and flushing a read-only store must not throw, and must leave the disk
            // alone: the backup is compared with its original text below.
            store.SetInt("coins", 8);
            store.Flush(FileSettingsStore.SavePatience);
        }
        Assert.Single(log);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        Assert.Equal(Header + "i\tcoins\t7\nend\t1\n", File.ReadAllText(folder.File("settings.txt.bak")));
    }

    [Fact]
    public void A_save_that_fails_while_playing_is_reported_once_and_tried_again()
    {
        using var folder = new TempFolder();
        var log = new List<string>();
        using var store = new FileSettingsStore(folder.Path, log: log.Add);
        store.SetInt("coins", 1);
        store.Flush(FileSettingsStore.SavePatience);
        // A folder with the temporary file's name stops the store from writing that file, so saves
        // fail until the folder is removed.
        Directory.CreateDirectory(folder.File("settings.txt.tmp"));

        store.SetInt("coins", 2);
        store.Flush(FileSettingsStore.SavePatience);
        store.Tick(0);
        store.Tick(1);
        // The tick hands the retry to the writer thread; a Save here could coalesce with it or not, so wait
        // for the retry itself to fail.
        Assert.True(SpinWait.SpinUntil(() => store.SaveErrors >= 2, TimeSpan.FromSeconds(10)));
        // One more tick shortly after the retry must not count as a third failure. Two failures
        // have happened by now, yet the log may hold only one line about them.
        store.Tick(1.1);
        Assert.Equal(2, store.SaveErrors);
        Assert.True(store.HasUnsavedChanges);
        Assert.StartsWith("Progress could not be saved", store.Notice);
        Assert.Single(log, line => line.Contains("could not write"));
        // A failed save leaves the last good file in place, so the disk still says 1 while the
        // store holds 2.
        Assert.Equal(1, CoinsOnDisk(folder));

        Directory.Delete(folder.File("settings.txt.tmp"));
        // No new SetInt is needed: the change that failed is still pending, and this flush writes
        // it, which also clears the notice.
        store.Flush(FileSettingsStore.SavePatience);
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.Notice);
        Assert.Equal(2, CoinsOnDisk(folder));
        Assert.Contains(log, line => line.Contains("written again"));
    }

    /// <summary>
    /// Lists the entries found as key=value, in the order of the keys asked for, trying each as an
    /// int first and then as a string. Missing keys are left out, so a store holding none of them
    /// gives an empty string, as the junk and empty files expect.
    /// </summary>
    private static string Describe(FileSettingsStore store, params string[] keys)
    {
        var parts = new List<string>();
        foreach (string key in keys)
        {
            if (store.TryGetInt(key, out int i)) parts.Add($"{key}={i}");
            else if (store.TryGetString(key, out string s)) parts.Add($"{key}={s}");
        }
        return string.Join(' ', parts);
    }

    /// <summary>Characters up to U+00FF written as single bytes where the text is meant as raw bytes (a \xFF stands for a byte).</summary>
    private static byte[] Latin1OrUtf8(string content) =>
        content.Contains('\uFEFF') ? Encoding.UTF8.GetBytes(content) : Encoding.Latin1.GetBytes(content);

    /// <summary>
    /// Runs a program to its end and returns its exit code. Passing arguments through ArgumentList
    /// keeps a path with spaces in one piece. A program that cannot be found makes Process.Start
    /// throw.
    /// </summary>
    private static int Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (string arg in args) info.ArgumentList.Add(arg);
        using var process = Process.Start(info)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>What another store, read-only while the test's store holds the folder, reads from disk.</summary>
    internal static int? CoinsOnDisk(TempFolder folder)
    {
        using var reader = new FileSettingsStore(folder.Path);
        // A missing key gives null rather than 0, so a lost entry cannot pass for a stored zero.
        return reader.TryGetInt("coins", out int coins) ? coins : null;
    }
}
