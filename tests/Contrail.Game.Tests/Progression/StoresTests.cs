/*
 * Covers the services that keep progress between runs: the wallet, the chosen aircraft, and each
 * aircraft's ownership and turning level. A test seeds the settings store, starts the harness,
 * which builds the scene and its managers, and then works through their static Instance
 * properties. Many checks compare the live object with the raw store, because both must agree
 * after each change.
 */
using Contrail.Engine.Storage;
using Contrail.Game.Progression;

namespace Contrail.Game.Tests.Progression;

public class StoresTests
{
    [Fact]
    public void A_first_start_reads_the_defaults()
    {
        var h = GameHarness.Start();
        Assert.Equal(0, CoinManager.Instance!.Coins);
        Assert.Equal(0, ScoreManager.Instance!.BestScore);
        Assert.Equal(0, CharacterManager.Instance!.SelectedIndex);
        Assert.True(h.World.FindObjectOfType<CharacterManager>() is not null);
    }

    [Fact]
    public void The_wallet_stores_before_it_announces()
    {
        var h = GameHarness.Start(before: s => s.SetInt(CoinManager.PPK_COINS, 10));
        var seen = new List<(int Raised, int Stored)>();
        // The handler reads the store while the event is being raised. Had the wallet announced
        // first, the first pair would be (15, 10) instead of (15, 15).
        CoinManager.CoinsUpdated += c => seen.Add((c, h.Store.GetInt(CoinManager.PPK_COINS)));
        CoinManager.Instance!.AddCoins(5);
        CoinManager.Instance.RemoveCoins(15);
        Assert.Equal(new[] { (15, 15), (0, 0) }, seen);
    }

    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(10, int.MaxValue, int.MaxValue)]
    public void The_wallet_stops_at_the_ends_of_its_range_instead_of_wrapping(int stored, int added, int expected)
    {
        var h = GameHarness.Start(before: s => s.SetInt(CoinManager.PPK_COINS, stored));
        // A plain int sum of 10 and int.MaxValue would wrap to -2147483639; the wallet must stop
        // at int.MaxValue instead.
        CoinManager.Instance!.AddCoins(added);
        Assert.Equal(expected, CoinManager.Instance.Coins);
        Assert.Equal(expected, h.Store.GetInt(CoinManager.PPK_COINS));
        // Removing a negated amount pushes the same way as the add, so RemoveCoins has to stop at
        // the same end.
        CoinManager.Instance.RemoveCoins(-added);
        Assert.Equal(expected, CoinManager.Instance.Coins);
    }

    [Fact]
    public void Services_survive_a_reload_and_the_copies_the_reload_brings_remove_themselves()
    {
        var h = GameHarness.Start();
        var wallet = CoinManager.Instance!;
        wallet.AddCoins(7);
        h.Store.SetInt(CoinManager.PPK_COINS, 999); // a reload must not re-read the wallet
        h.World.Scenes.Load(h.World.Scenes.ActiveSceneName);
        // The frames give the load and the removal of the duplicate managers time to finish before
        // the count below.
        h.Step(2);
        Assert.Same(wallet, CoinManager.Instance);
        Assert.Equal(7, wallet.Coins);
        var wallets = new List<CoinManager>();
        h.World.FindObjectsOfType(wallets);
        Assert.Single(wallets);
    }

    [Fact]
    public void The_selected_aircraft_survives_a_restart_of_the_program()
    {
        var folder = Path.Combine(Path.GetTempPath(), "contrail-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The first store must be disposed before the second opens the same folder, so that the
        // second start depends on what reached the disk.
        using (var store = new FileSettingsStore(folder))
        {
            GameHarness.Start(store);
            CharacterManager.Instance!.SelectedIndex = 3;
            Assert.Equal(3, CharacterManager.Instance.SelectedIndex);
        }
        using (var again = new FileSettingsStore(folder))
        {
            var h = GameHarness.Start(again);
            Assert.Equal(3, CharacterManager.Instance!.SelectedIndex);
            var expected = CharacterManager.Instance.characters[3].GetComponent<CharacterInfo>()!.characterName;
            // Names are compared rather than objects, which shows that the player flies the stored
            // choice without requiring the very same instance.
            Assert.Equal(expected, h.Player.playerCharacter!.GetComponent<CharacterInfo>()!.characterName);
        }
    }

    [Theory]
    [InlineData(-2, 150f)]
    [InlineData(0, 150f)]
    [InlineData(1, 208.333f)]
    [InlineData(3, 325f)]
    [InlineData(6, 500f)]
    [InlineData(7, 500f)]
    [InlineData(int.MaxValue, 500f)]
    public void Turning_speed_follows_the_stored_level(int level, float expected)
    {
        var h = GameHarness.Start();
        var info = CharacterManager.Instance!.characters[1].GetComponent<CharacterInfo>()!;
        info.originalTurningSpeed = 150f;
        info.maxTurningSpeed = 500f;
        // Speed is 150 + 350 * level / 6 with the level held between 0 and 6: level 1 gives
        // 208.333, level 3 gives 325, and 7 stays at 500.
        info.TurningSpeedLevel = level;
        Assert.Equal(expected, info.TurningSpeed, 0.01f);
        // A second aircraft still at level 1 shows that the level is stored per aircraft, not
        // shared.
        var other = CharacterManager.Instance.characters[2].GetComponent<CharacterInfo>()!;
        Assert.Equal(1, other.TurningSpeedLevel);
    }

    [Fact]
    public void Unlocking_stores_and_saves_ownership_before_taking_the_price()
    {
        var h = GameHarness.Start(before: s => s.SetInt(CoinManager.PPK_COINS, 100));
        var info = CharacterManager.Instance!.characters[1].GetComponent<CharacterInfo>()!;
        info.characterPrice = 150;
        // At 100 coins against a price of 150 the purchase is refused and must leave no ownership
        // key behind. The 50 added next make the balance exactly equal to the price, which is
        // enough.
        Assert.False(info.Unlock());
        Assert.False(h.Store.HasKey(info.characterName + "_IU"));
        CoinManager.Instance!.AddCoins(50);
        var owned = new List<bool>();
        // Subscribed after the coins were added, so the one announcement seen is the payment.
        // Ownership must already read true then, or a stop between the two steps could take the
        // price without giving the aircraft.
        CoinManager.CoinsUpdated += _ => owned.Add(info.IsUnlocked);
        Assert.True(info.Unlock());
        Assert.Equal(0, CoinManager.Instance.Coins);
        Assert.Equal(new[] { true }, owned);
        // The first aircraft counts as owned without a stored key, and unlocking it succeeds with
        // an empty wallet and writes nothing.
        var free = CharacterManager.Instance.characters[0].GetComponent<CharacterInfo>()!;
        Assert.True(free.IsUnlocked);
        Assert.True(free.Unlock());
        Assert.False(h.Store.HasKey(free.characterName + "_IU"));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(1, 1)]
    [InlineData(999, -1)]
    public void A_stored_selection_outside_the_list_flies_the_first_or_the_last_aircraft(int stored, int expected)
    {
        var h = GameHarness.Start(before: s => s.SetInt(CharacterManager.Selected_Character_Key, stored));
        var characters = CharacterManager.Instance!.characters;
        // The table uses -1 for the last aircraft, so the cases do not depend on how many there
        // are.
        int index = expected < 0 ? characters.Length - 1 : expected;
        var info = h.Player.playerCharacter!.GetComponent<CharacterInfo>()!;
        Assert.Equal(characters[index].GetComponent<CharacterInfo>()!.characterName, info.characterName);
    }

    [Fact]
    public void With_nothing_stored_the_wallet_starts_at_its_initial_coins()
    {
        var h = GameHarness.Start(beforeScene: () => { });
        var wallet = CoinManager.Instance!;
        // The manager has already started, so the new initial amount takes effect only through
        // Reset. Once a value is stored, it wins: 7, not 25.
        wallet.initialCoins = 25;
        wallet.Reset();
        Assert.Equal(25, wallet.Coins);
        h.Store.SetInt(CoinManager.PPK_COINS, 7);
        wallet.Reset();
        Assert.Equal(7, wallet.Coins);
    }
}
