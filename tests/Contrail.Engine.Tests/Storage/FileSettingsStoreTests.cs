using System.Text;
using Contrail.Engine.Storage;

namespace Contrail.Engine.Tests.Storage;

public sealed class FileSettingsStoreTests
{
    [Fact]
    public void Tick_saves_about_half_a_second_after_the_first_unsaved_change()
    {
        using var folder = new TempFolder();
        using var store = new FileSettingsStore(folder.Path);
        store.SetInt("coins", 1);
        store.Save();

        store.SetInt("coins", 2);
        const double start = 100.0;
        double? savedAfter = null;
        for (int frame = 0; frame <= 120 && savedAfter == null; frame++)
        {
            double now = start + frame / 60.0;
            store.Tick(now);
            if (CoinsOnDisk(folder) == 2) savedAfter = now - start;
        }

        Assert.NotNull(savedAfter);
        Assert.InRange(savedAfter.Value, 0.49, 1.0);
    }

    [Fact]
    public void Dispose_saves_what_is_pending()
    {
        using var folder = new TempFolder();
        using (var store = new FileSettingsStore(folder.Path))
        {
            store.SetInt("coins", 3);
        }
        Assert.Equal(3, CoinsOnDisk(folder));
    }

    public static TheoryData<string> UnreadableContents => ["truncated", "cut mid-line", "not utf-8", "empty", "no header", "bad number", "wrong count", "trailing bytes"];

    [Theory]
    [MemberData(nameof(UnreadableContents))]
    public void An_unreadable_main_file_is_kept_aside_and_the_backup_used(string damage)
    {
        using var folder = new TempFolder();
        using (var store = new FileSettingsStore(folder.Path))
        {
            store.SetInt("coins", 1);
            store.SetString("name", "older");
            store.Save();
            store.SetInt("coins", 2);
            store.SetString("name", "newer");
        }
        string main = folder.File(FileSettingsStore.DefaultFileName);
        byte[] damaged = Damage(File.ReadAllBytes(main), damage);
        File.WriteAllBytes(main, damaged);

        using (var store = new FileSettingsStore(folder.Path))
        {
            Assert.Equal(1, store.GetInt("coins"));
            Assert.Equal("older", store.GetString("name"));
            Assert.Equal(damaged, File.ReadAllBytes(main + ".corrupt-1"));
        }

        // The recovered content was written back as a good main file.
        using (var store = new FileSettingsStore(folder.Path))
        {
            Assert.Equal(1, store.GetInt("coins"));
            Assert.Single(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        }
    }

    [Fact]
    public void Without_a_backup_an_unreadable_file_is_kept_aside_and_the_store_starts_empty()
    {
        using var folder = new TempFolder();
        string main = folder.File(FileSettingsStore.DefaultFileName);
        for (int n = 1; n <= 2; n++)
        {
            byte[] junk = Encoding.UTF8.GetBytes($"not settings {n}");
            File.WriteAllBytes(main, junk);
            using (var store = new FileSettingsStore(folder.Path))
            {
                Assert.False(store.HasKey("coins"));
                store.SetInt("coins", 5);
            }
            Assert.Equal(junk, File.ReadAllBytes($"{main}.corrupt-{n}"));
            Assert.Equal(5, CoinsOnDisk(folder));
        }
    }

    private static byte[] Damage(byte[] good, string damage)
    {
        string text = Encoding.UTF8.GetString(good);
        return damage switch
        {
            "truncated" => good[..(good.Length - 2)],
            "cut mid-line" => good[..(text.IndexOf("\ns\t", StringComparison.Ordinal) + 4)],
            "not utf-8" => [.. good[..30], 0xFF, 0xFE, .. good[30..]],
            "empty" => [],
            "no header" => Encoding.UTF8.GetBytes(text[(text.IndexOf('\n') + 1)..]),
            "bad number" => Encoding.UTF8.GetBytes(text.Replace("\t2\n", "\ttwo\n", StringComparison.Ordinal)),
            "wrong count" => Encoding.UTF8.GetBytes(text.Replace("end\t2", "end\t3", StringComparison.Ordinal)),
            "trailing bytes" => [.. good, (byte)'x'],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
    }

    /// <summary>What another store, read-only while the test's store holds the folder, reads from disk.</summary>
    private static int? CoinsOnDisk(TempFolder folder)
    {
        using var reader = new FileSettingsStore(folder.Path);
        return reader.TryGetInt("coins", out int coins) ? coins : null;
    }
}
