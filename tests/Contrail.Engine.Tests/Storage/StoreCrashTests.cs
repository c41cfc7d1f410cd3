using Contrail.Engine.Storage;
using Contrail.StoreCrashProbe;
using Xunit.Abstractions;

namespace Contrail.Engine.Tests.Storage;

/// <summary>Other processes on the same data folder: one killed while saving, one holding the folder.</summary>
public sealed class StoreCrashTests(ITestOutputHelper output)
{
    private const int Kills = 40;

    [Fact]
    public void A_process_killed_while_saving_leaves_the_old_or_the_new_content()
    {
        using var folder = new TempFolder();
        string temp = folder.File(FileSettingsStore.DefaultFileName + ".tmp");
        var random = new Random(2026);
        int lastCounter = 0;
        int killsDuringSave = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            using (var probe = ProbeProcess.Start("save-loop", folder.Path))
            {
                probe.WaitUntilReady();
                Thread.Sleep(random.Next(0, 40));
                probe.Kill();
            }
            if (File.Exists(temp)) killsDuringSave++;

            // The probe had saved at least once, so a whole backup must be there whatever the kill interrupted.
            Assert.True(File.Exists(folder.File(FileSettingsStore.DefaultFileName + ".bak")), $"kill {kill}: no backup");
            using (var backupOnly = new TempFolder())
            {
                File.Copy(folder.File(FileSettingsStore.DefaultFileName + ".bak"), backupOnly.File(FileSettingsStore.DefaultFileName));
                using var backup = new FileSettingsStore(backupOnly.Path);
                Assert.Empty(Directory.GetFiles(backupOnly.Path, "*.corrupt-*"));
                AssertConsistent(backup, backup.GetInt("counter"));
            }

            using var store = new FileSettingsStore(folder.Path);
            Assert.False(store.IsReadOnly);
            Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
            int counter = store.GetInt("counter");
            // Each probe saved at least once before it was killed, continuing from what it read.
            Assert.True(counter > lastCounter, $"kill {kill}: counter {counter} after {lastCounter}");
            AssertConsistent(store, counter);
            lastCounter = counter;
        }

        output.WriteLine($"{Kills} kills, {killsDuringSave} with a save in progress, {lastCounter} saves in all");
        Assert.True(killsDuringSave > 0, "No kill landed while a save was in progress.");
    }

    [Fact]
    public void A_second_process_on_the_folder_reads_it_but_never_writes_it()
    {
        using var folder = new TempFolder();
        using var probe = ProbeProcess.Start("hold", folder.Path);
        probe.WaitUntilReady();

        using (var second = new FileSettingsStore(folder.Path))
        {
            Assert.True(second.IsReadOnly);
            Assert.Equal("probe", second.GetString("owner"));
            second.SetString("owner", "second");
            second.SetInt("coins", 99);
            second.Flush(FileSettingsStore.SavePatience);
            second.Tick(0);
            second.Tick(10);
            Assert.Equal("second", second.GetString("owner"));
        }
        Assert.Equal(0, probe.Finish());

        using var after = new FileSettingsStore(folder.Path);
        Assert.False(after.IsReadOnly);
        Assert.Equal("probe", after.GetString("owner"));
        Assert.Equal(1, after.GetInt("afterOther"));
        Assert.False(after.HasKey("coins"));
    }

    private static void AssertConsistent(FileSettingsStore store, int counter)
    {
        Assert.Equal(counter / 3f, store.GetFloat("third"));
        Assert.Equal(CrashProbeContent.Payload(counter), store.GetString("payload"));
        for (int i = 0; i < CrashProbeContent.NumberCount; i++) Assert.Equal(counter * 1000 + i, store.GetInt("n" + i));
    }
}
