/*
 * Tests the turning-speed row of the character screen, where a single row serves whichever
 * aircraft is on show. Each test starts ShopScreens with a trimmed list of three, opens the screen
 * and buys by clicks or direct calls. Results are read from the aircraft, the wallet and the row's
 * own texts and slots, since a purchase has to change all of them together.
 */
using Contrail.Engine.Input;
using Contrail.Game.Progression;
using Contrail.Game.Scene;

namespace Contrail.Game.Tests.Progression;

public class TurningSpeedRowTests
{
    [Fact]
    public void Purchases_cost_5_10_20_40_80_for_the_aircraft_on_show_only()
    {
        // The five prices add up to 155, so 160 coins leave 5 and the extra press later cannot be
        // refused for an empty wallet.
        var s = ShopScreens.Start(aircraft: 3, coins: 160, before: st => st.SetInt("Stingray_IU", 1));
        var c = s.OpenCharacters();
        var row = c.characterUpgradeUI!.GetComponent<TurningSpeedUpgrade>()!;
        var wallet = CoinManager.Instance!;
        var paid = new List<int>();
        // The price doubles with each level, 5 * 2^(level - 1), from 5 at level 1 to 80 at level
        // 5; level 6 is the top.
        for (int i = 0; i < 5; i++)
        {
            int before = wallet.Coins;
            s.Click(row.upgradeButton!);
            paid.Add(before - wallet.Coins);
        }
        Assert.Equal(new[] { 5, 10, 20, 40, 80 }, paid);
        var swift = c.listCharacter[0].GetComponent<CharacterInfo>()!;
        Assert.Equal(6, swift.TurningSpeedLevel);
        Assert.Equal(swift.maxTurningSpeed, swift.TurningSpeed, 1e-3f);
        Assert.Equal("Max", row.upgradePriceText!.Content);
        Assert.False(row.upgradeButton!.Interactable);
        int sounds = s.Sounds("unlock");
        // Called directly because the button is disabled by now. The handler must guard the top
        // level itself: the sound plays, but the 5 coins stay.
        row.Upgrade();
        Assert.Equal(sounds + 1, s.Sounds("unlock"));
        Assert.Equal(5, wallet.Coins);

        s.Key(Key.Right);
        // The row is read only after the slide has ended, when it should show the next aircraft's
        // level 1 and price 5 instead of "Max".
        s.H.Host.StepUntil(() => !c.IsSliding, 30);
        Assert.Equal(1, c.listCharacter[1].GetComponent<CharacterInfo>()!.TurningSpeedLevel);
        Assert.Equal("5", row.upgradePriceText.Content);
        Assert.Equal(1, ShopScreens.ActiveSlots(row, ShopArt.ActiveSlot));
        Assert.Equal(1, c.listCharacter[2].GetComponent<CharacterInfo>()!.TurningSpeedLevel);
    }

    [Fact]
    public void Enabling_the_row_again_leaves_one_handler_and_a_full_strip()
    {
        var s = ShopScreens.Start(aircraft: 3, coins: 5, before: st => st.SetInt("Swift_TSL", 3));
        var c = s.OpenCharacters();
        var row = c.characterUpgradeUI!.GetComponent<TurningSpeedUpgrade>()!;
        // Together with the first opening the row is enabled four times. Handlers or slots that
        // piled up would show as 4 listeners and 24 slots instead of 1 and 6.
        for (int i = 0; i < 3; i++)
        {
            c.characterUpgradeUI.SetActive(false);
            s.H.Step();
            c.characterUpgradeUI.SetActive(true);
            s.H.Step();
        }
        Assert.Equal(1, row.upgradeButton!.OnClick.ListenerCount);
        Assert.Equal(6, ShopScreens.Slots(row));
        Assert.Equal(3, ShopScreens.ActiveSlots(row, ShopArt.ActiveSlot));
        Assert.Equal("20", row.upgradePriceText!.Content);
    }

    /// <summary>Every buy handler, pressed directly as a stale button, a key or a gamepad might, with too few coins.</summary>
    [Theory]
    [InlineData("turning")]
    [InlineData("shield")]
    [InlineData("unlock")]
    public void No_press_takes_the_wallet_below_zero(string what)
    {
        // Three coins are below the cheapest upgrade price of 5.
        var s = ShopScreens.Start(aircraft: 3, coins: 3);
        var c = s.OpenCharacters();
        var row = c.characterUpgradeUI!.GetComponent<TurningSpeedUpgrade>()!;
        s.OpenUpgrades();
        var shield = s.Row<ShieldUpgrade>();
        // The first aircraft is owned from the start, so the unlock case has to slide to the
        // second one.
        if (what == "unlock")
        {
            s.Key(Key.Right);
            s.H.Host.StepUntil(() => !c.IsSliding, 30);
        }
        for (int i = 0; i < 4; i++)
        {
            switch (what)
            {
                case "turning": row.Upgrade(); break;
                case "shield": shield.Upgrade(); break;
                default: c.UnlockBtn(); break;
            }
        }
        // Every case checks all of the state, so a refused press must neither take coins nor hand
        // out a level or an aircraft.
        Assert.Equal(3, CoinManager.Instance!.Coins);
        Assert.Equal(3, s.H.Store.GetInt(CoinManager.PPK_COINS));
        Assert.Equal(1, c.listCharacter[0].GetComponent<CharacterInfo>()!.TurningSpeedLevel);
        Assert.Equal(1, DataController.Get_ST_Level(s.H.Store));
        Assert.False(c.listCharacter[1].GetComponent<CharacterInfo>()!.IsUnlocked);
    }
}
