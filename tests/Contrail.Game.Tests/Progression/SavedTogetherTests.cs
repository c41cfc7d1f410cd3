using System.Diagnostics;
using Contrail.Engine.Storage;
using Contrail.Game.Progression;
using Contrail.Game.UI;

namespace Contrail.Game.Tests.Progression;

/// <summary>What a purchase or a gift changes reaches the disk in one save, and the frame never waits for it.</summary>
public sealed class SavedTogetherTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("contrail-saved-together").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    [Fact]
    public void Buying_an_aircraft_never_waits_for_the_disk_and_its_one_save_holds_both_sides()
    {
        using var store = new FileSettingsStore(_folder);
        store.SetInt(CoinManager.PPK_COINS, 500);
        Assert.True(store.Flush(FileSettingsStore.SavePatience));
        var h = GameHarness.Start(store);
        var info = CharacterManager.Instance!.characters[1].GetComponent<CharacterInfo>()!;
        info.characterPrice = 150;
        // A disk that takes one write at a time, when the test lets it.
        using var disk = new SemaphoreSlim(0);
        store.Writer!.BeforeWrite = () => disk.Wait();

        var frame = Stopwatch.StartNew();
        Assert.True(info.Unlock());
        h.Step();
        Assert.True(frame.Elapsed < TimeSpan.FromSeconds(1), $"The purchase held the frame for {frame.Elapsed}.");

        disk.Release();
        Assert.True(SpinWait.SpinUntil(() => !store.HasUnsavedChanges, TimeSpan.FromSeconds(10)));
        var (coins, owned) = OnDisk(info.characterName + "_IU");
        Assert.Equal((350, 1), (coins, owned));
        store.Writer.BeforeWrite = null;
        disk.Release(100);
    }

    [Fact]
    public void The_daily_gift_is_saved_with_its_coins_while_they_are_still_being_counted()
    {
        using var store = new FileSettingsStore(_folder);
        store.SetInt(CoinManager.PPK_COINS, 10);
        Assert.True(store.Flush(FileSettingsStore.SavePatience));
        var h = GameHarness.Start(store);

        UIManager.Instance!.DailyRewardBtn();
        h.Step();
        Assert.True(store.Flush(FileSettingsStore.SavePatience));

        var wallet = CoinManager.Instance!;
        int gift = wallet.Coins + wallet.PromisedCoins - 10;
        Assert.InRange(gift, 50, 100);
        // Nothing is counted into the wallet yet, but a kill now would lose none of it.
        Assert.Equal(10, wallet.Coins);
        var (coins, _) = OnDisk(DailyRewardManager.NextRewardTimePPK);
        Assert.Equal(10 + gift, coins);
        using (var reader = ReadOnlyCopy()) Assert.NotEqual("", reader.GetString(DailyRewardManager.NextRewardTimePPK));

        h.StepSeconds(0.5 + gift * 0.05 + 1);
        Assert.Equal(10 + gift, wallet.Coins);
        Assert.Equal(0, wallet.PromisedCoins);
        Assert.True(store.Flush(FileSettingsStore.SavePatience));
        Assert.Equal(10 + gift, OnDisk("").Coins);
    }

    private (int Coins, int Other) OnDisk(string otherKey)
    {
        using var reader = ReadOnlyCopy();
        return (reader.GetInt(CoinManager.PPK_COINS, -1), reader.GetInt(otherKey, -1));
    }

    /// <summary>Another store on the folder reads the disk; the game's store holds the folder, so this one never writes.</summary>
    private FileSettingsStore ReadOnlyCopy() => new(_folder);
}
