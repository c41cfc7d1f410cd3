/*
 * Lets a helper process work on a data folder, usually kills it at a random moment, then opens the
 * folder with a FileSettingsStore here to see what survived. The probe must be gone before that,
 * because a folder held by another process opens read-only. The random seeds are fixed but process
 * timing is not, so the saving, repairing and buying tests count where the kills landed and fail
 * if none hit the stretch they are about. AssertConsistent and DamagedContent both rest on content
 * derived from one counter, so a mixture of two saves cannot pass as whole.
 */
using Contrail.Engine.Storage;
using Contrail.StoreCrashProbe;
using Xunit.Abstractions;

namespace Contrail.Engine.Tests.Storage;

/// <summary>
/// Other processes on the same data folder: killed while saving, repairing, buying or playing read-only, and
/// one holding the folder. CONTRAIL_STORE_KILLS sets how many kills each case makes (a few dozen by default).
/// </summary>
public sealed class StoreCrashTests(ITestOutputHelper output)
{
    private const int Kills = 40;

    /// <summary>
    /// An unset, unreadable, zero or negative setting falls back to the caller's usual number;
    /// "500" makes every case run 500 kills.
    /// </summary>
    private static int KillsOr(int usual) =>
        int.TryParse(Environment.GetEnvironmentVariable("CONTRAIL_STORE_KILLS"), out int kills) && kills > 0 ? kills : usual;

    [Fact]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_content()
    {
        using var folder = new TempFolder();
        string temp = folder.File(FileSettingsStore.DefaultFileName + ".tmp");
        var random = new Random(2026);
        int lastCounter = 0;
        int killsDuringSave = 0;

        int kills = KillsOr(Kills);
        // All the kills share one folder, so each probe carries on from what the last one left and
        // the counter has to keep rising.
        for (int kill = 0; kill < kills; kill++)
        {
            using (var probe = ProbeProcess.Start("save-loop", folder.Path))
            {
                probe.WaitUntilReady();
                Thread.Sleep(random.Next(0, 40));
                probe.Kill();
            }
            // A temporary file left behind means the kill came between the start of a write and
            // its move into place.
            if (File.Exists(temp)) killsDuringSave++;

            // The probe had saved at least once, so a whole backup must be there whatever the kill interrupted.
            Assert.True(File.Exists(folder.File(FileSettingsStore.DefaultFileName + ".bak")), $"kill {kill}: no backup");
            // The backup is opened as the main file of a folder of its own, where nothing else can
            // help it. No corrupt copy may appear, which shows that it loaded without a repair.
            using (var backupOnly = new TempFolder())
            {
                File.Copy(folder.File(FileSettingsStore.DefaultFileName + ".bak"), backupOnly.File(FileSettingsStore.DefaultFileName));
                using var backup = new FileSettingsStore(backupOnly.Path);
                Assert.Empty(Directory.GetFiles(backupOnly.Path, "*.corrupt-*"));
                AssertConsistent(backup, backup.GetInt("counter"));
            }

            // Disposed at the end of each round, which frees the folder before the next probe
            // starts.
            using var store = new FileSettingsStore(folder.Path);
            Assert.False(store.IsReadOnly);
            Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
            int counter = store.GetInt("counter");
            // Each probe saved at least once before it was killed, continuing from what it read.
            Assert.True(counter > lastCounter, $"kill {kill}: counter {counter} after {lastCounter}");
            AssertConsistent(store, counter);
            lastCounter = counter;
        }

        output.WriteLine($"{kills} kills, {killsDuringSave} with a save in progress, {lastCounter} saves in all");
        // Without this the test could pass with every kill landing between saves, having proved
        // nothing about interrupted ones.
        Assert.True(killsDuringSave > 0, "No kill landed while a save was in progress.");
    }

    [Fact]
    public void A_process_killed_while_repairing_a_damaged_file_never_loses_what_it_held()
    {
        using var folder = new TempFolder();
        var random = new Random(19);
        int kills = KillsOr(30);
        int beforeRepair = 0, duringRepair = 0, afterRepair = 0;
        // Kills are spread over the time a repair takes, learnt from the probes that finished theirs.
        double repairMicroseconds = 400_000;
        for (int kill = 1; kill <= kills; kill++)
        {
            // The counter is the number of the kill, so values taken from an earlier round's
            // backup would show as a lower number.
            byte[] damaged = DamagedContent(kill);
            File.WriteAllBytes(folder.File("settings.txt"), damaged);
            int keptBefore = Directory.GetFiles(folder.Path, "*.corrupt-*").Length;
            using (var probe = ProbeProcess.Start("repair", folder.Path))
            {
                // The probe stops here until it is told to go, which keeps its start-up time out
                // of the delay.
                probe.WaitFor("opening");
                var wait = System.Diagnostics.Stopwatch.StartNew();
                // Most of a repair's time is reading and decoding; the kills crowd towards its write at the end.
                double delay = repairMicroseconds * (0.5 + 0.6 * random.NextDouble());
                // The delay lies between 0.5 and 1.1 times the estimate, so 200 to 440 ms at
                // first. It is spun away because a sleep is too coarse to aim at a short write.
                probe.Say("go");
                while (wait.Elapsed.TotalMicroseconds < delay) Thread.SpinWait(20);
                probe.Kill();
                // Only a probe that finished its repair reports a time. The estimate moves three
                // tenths of the way towards it: from 400,000 and a report of 100,000 it becomes
                // 310,000.
                if (probe.ReadyLine() is { } took) repairMicroseconds = 0.7 * repairMicroseconds + 0.3 * double.Parse(took, System.Globalization.CultureInfo.InvariantCulture);
            }
            // New bytes in the main file mean the repair was over. Otherwise a temporary file or a
            // changed number of corrupt copies means it had begun, and neither means the kill came
            // first.
            bool replaced = !File.ReadAllBytes(folder.File("settings.txt")).AsSpan().SequenceEqual(damaged);
            bool started = File.Exists(folder.File("settings.txt.tmp")) || Directory.GetFiles(folder.Path, "*.corrupt-*").Length != keptBefore;
            if (replaced) afterRepair++;
            else if (started) duringRepair++;
            else beforeRepair++;

            using var store = new FileSettingsStore(folder.Path);
            Assert.False(store.IsReadOnly);
            // Wherever the kill fell, this opening must end with the same values, whether it finds
            // the repaired file or has to repair the damage itself.
            Assert.Equal(kill, store.GetInt("counter"));
            AssertConsistent(store, kill);
        }
        output.WriteLine($"{kills} kills: {beforeRepair} before the repair began, {duringRepair} during it, {afterRepair} after it; " +
            $"a repair took about {repairMicroseconds / 1000:0.0} ms; kept at the end: {string.Join(" ", Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order())}");
        Assert.True(duringRepair + afterRepair > 0, "No kill landed once the repair had begun.");
    }

    [Fact]
    public void A_game_killed_while_buying_and_taking_gifts_keeps_each_with_its_coins()
    {
        var random = new Random(4);
        int kills = KillsOr(20);
        // Index is the number of aircraft owned; the last slot collects seven and more.
        var killsByAircraftOwned = new int[8];
        int gifts = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            // A fresh folder for each kill, because the sum below starts from exactly 1000 coins.
            using var folder = new TempFolder();
            // Disposed at once, so the coins are on disk and the folder is free before the probe
            // opens it.
            using (var first = new FileSettingsStore(folder.Path)) first.SetInt("VANTOR_COINS", 1000);
            string[] aircraft;
            using (var probe = ProbeProcess.Start("shop", folder.Path))
            {
                // The probe's ready line carries the aircraft names, separated by commas.
                aircraft = probe.WaitUntilReady().Split(',');
                Thread.Sleep(random.Next(0, 200));
                probe.Kill();
            }

            using var store = new FileSettingsStore(folder.Path);
            int owned = aircraft.Count(name => store.GetInt(name + "_IU") == 1);
            int taken = CrashProbeContent.GiftsTakenBy(store.GetString("VANTORGAMES_DAILY_REWARD_TIME"));
            int coins = store.GetInt("VANTOR_COINS");
            // With two aircraft and one gift on disk the coins must be 1000 less two prices plus
            // one gift. A purchase or gift saved apart from its coins breaks the sum.
            Assert.True(coins == 1000 - CrashProbeContent.ShopPrice * owned + CrashProbeContent.ShopGift * taken,
                $"kill {kill}: {coins} coins with {owned} aircraft bought and {taken} gifts taken");
            killsByAircraftOwned[Math.Min(owned, killsByAircraftOwned.Length - 1)]++;
            gifts += taken;
        }
        // A gift's coins take 2.5 s of game time to count in and one comes every 20 frames, so every kill after
        // the first gift came while coins were still being counted.
        output.WriteLine($"{kills} kills, each with its purchases and gifts whole; kills by aircraft owned (0, 1, 2 ...): " +
            $"{string.Join(" ", killsByAircraftOwned)}; {gifts} gifts on disk in all");
        Assert.True(killsByAircraftOwned[0] < kills && gifts > 0, "The kills came before any purchase or gift was saved.");
    }

    [SkippableFact]
    public void A_game_killed_while_it_cannot_read_its_backup_never_replaces_it()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows has no FIFOs in the file system");
        using var folder = new TempFolder();
        byte[] damaged = DamagedContent(7);
        File.WriteAllBytes(folder.File("settings.txt"), damaged);
        // A FIFO stands for a backup that exists but cannot be read as a file. The damaged main
        // file beside it gives the store a reason to want the backup.
        Assert.Equal(0, StoreRepairTests.Run("mkfifo", folder.File("settings.txt.bak")));
        var random = new Random(6);
        int kills = KillsOr(20);
        for (int kill = 0; kill < kills; kill++)
        {
            using (var probe = ProbeProcess.Start("read-only-loop", folder.Path))
            {
                probe.WaitUntilReady();
                Thread.Sleep(random.Next(0, 30));
                probe.Kill();
            }
            // "test -p" exits with 0 only while the name is still a FIFO.
            Assert.Equal(0, StoreRepairTests.Run("test", "-p", folder.File("settings.txt.bak")));
            Assert.Equal(damaged, File.ReadAllBytes(folder.File("settings.txt")));
            // The full listing also rules out temporary files and corrupt copies; only the lock
            // file may be new.
            Assert.Equal(["settings.lock", "settings.txt", "settings.txt.bak"],
                Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        output.WriteLine($"{kills} kills: the backup and the damaged file untouched every time");
    }

    /// <summary>The probe's content for a counter, written whole, with a line after its end that makes it damaged.</summary>
    private static byte[] DamagedContent(int counter)
    {
        using var scratch = new TempFolder();
        using (var store = new FileSettingsStore(scratch.Path))
        {
            CrashProbeContent.Write(store, counter);
            // Ballast that makes the repair's write long enough for kills to land inside it.
            store.SetString("ballast", new string('b', 4 << 20));
        }
        // The store above is closed by now, so the file is complete. Every record before the end
        // line is intact, so a repair can recover them all, and the extra line alone makes the
        // file damaged.
        return [.. File.ReadAllBytes(scratch.File("settings.txt")), .. "i\tafter the end\t1\n"u8];
    }

    [Fact]
    public void A_second_process_on_the_folder_reads_it_but_never_writes_it()
    {
        using var folder = new TempFolder();
        using var probe = ProbeProcess.Start("hold", folder.Path);
        // From here the probe holds the folder until Finish, which is what makes the second store
        // read-only.
        probe.WaitUntilReady();

        using (var second = new FileSettingsStore(folder.Path))
        {
            Assert.True(second.IsReadOnly);
            Assert.Equal("probe", second.GetString("owner"));
            // Changes to a read-only store live in its memory: they read back below but must not
            // reach the disk.
            second.SetString("owner", "second");
            second.SetInt("coins", 99);
            // Flush, two ticks ten seconds apart and the disposal are each a chance to write, and
            // none may take it.
            second.Flush(FileSettingsStore.SavePatience);
            second.Tick(0);
            second.Tick(10);
            Assert.Equal("second", second.GetString("owner"));
        }
        Assert.Equal(0, probe.Finish());

        using var after = new FileSettingsStore(folder.Path);
        Assert.False(after.IsReadOnly);
        Assert.Equal("probe", after.GetString("owner"));
        // The second store never set this key, so it comes from the probe, whose own saving still
        // worked.
        Assert.Equal(1, after.GetInt("afterOther"));
        Assert.False(after.HasKey("coins"));
    }

    /// <summary>
    /// Derives every expected value from the counter: for 2, "third" is 2/3 and "n5" is 2005. One
    /// value left over from another save therefore fails.
    /// </summary>
    private static void AssertConsistent(FileSettingsStore store, int counter)
    {
        Assert.Equal(counter / 3f, store.GetFloat("third"));
        Assert.Equal(CrashProbeContent.Payload(counter), store.GetString("payload"));
        for (int i = 0; i < CrashProbeContent.NumberCount; i++) Assert.Equal(counter * 1000 + i, store.GetInt("n" + i));
    }
}
