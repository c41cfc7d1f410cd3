/*
 * Exercises the upgrade screen from stored level to visible row, and from a press to the wallet
 * and the store. ShopScreens supplies the seeded scene and real clicks, while Upgrade is called
 * directly where a disabled button would stop a click. The three kinds of row used here share one
 * price ladder, but each keeps its level under its own key.
 */
using Contrail.Game.Progression;
using Contrail.Game.Scene;

namespace Contrail.Game.Tests.Progression;

public class UpgradeScreenTests
{
    [Theory]
    [InlineData(0, 4, 1, "5", false)]
    [InlineData(0, 5, 1, "5", true)]
    [InlineData(4, 39, 4, "40", false)]
    [InlineData(4, 40, 4, "40", true)]
    [InlineData(6, 1000, 6, "Max", false)]
    public void A_row_is_built_from_the_stored_level(int storedLevel, int coins, int active, string price, bool pressable)
    {
        var s = ShopScreens.Start(coins, st =>
        {
            // Zero stands for no stored level, and the row then shows level 1. At level 4 the
            // price is 5 * 2^3 = 40, so 39 coins disable the button and exactly 40 enable it.
            if (storedLevel > 0) st.SetInt(DataController.MT_Level_PPK, storedLevel);
        });
        s.OpenUpgrades();
        var row = s.Row<MagnetUpgrade>();
        Assert.Equal(6, ShopScreens.Slots(row));
        Assert.Equal(active, ShopScreens.ActiveSlots(row, ShopArt.ActiveSlot));
        Assert.Equal(price, row.upgradePriceText!.Content);
        Assert.Equal(pressable, row.upgradeButton!.Interactable);
        // The text starts with the duration rounded to one decimal, with a point in any locale:
        // 9.1667 seconds shows as 9.2.
        Assert.StartsWith(DataController.GetMagnetTime(s.H.Store).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture), row.durationText!.Content);
    }

    [Fact]
    public void Five_purchases_cost_5_10_20_40_and_80_then_a_press_only_sounds()
    {
        // All five steps cost 155 together, leaving 5 coins that the press at the top level must
        // not touch.
        var s = ShopScreens.Start(coins: 160);
        s.OpenUpgrades();
        var row = s.Row<ShieldUpgrade>();
        var wallet = CoinManager.Instance!;
        var paid = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            int before = wallet.Coins;
            s.Click(row.upgradeButton!);
            paid.Add(before - wallet.Coins);
        }
        Assert.Equal(new[] { 5, 10, 20, 40, 80 }, paid);
        Assert.Equal(6, DataController.Get_ST_Level(s.H.Store));
        Assert.Equal("Max", row.upgradePriceText!.Content);
        Assert.False(row.upgradeButton!.Interactable);
        Assert.Equal(6, ShopScreens.ActiveSlots(row, ShopArt.ActiveSlot));

        int sounds = s.Sounds("unlock");
        // The handler has to refuse on its own at level 6, since this call goes past the disabled
        // button.
        row.Upgrade();
        Assert.Equal(sounds + 1, s.Sounds("unlock"));
        Assert.Equal(5, wallet.Coins);
        Assert.Equal(6, s.H.Store.GetInt(DataController.ST_Level_PPK));
    }

    [Fact]
    public void With_8_coins_a_second_row_still_looks_pressable_but_its_press_only_sounds()
    {
        var s = ShopScreens.Start(coins: 8);
        s.OpenUpgrades();
        var shield = s.Row<ShieldUpgrade>();
        var boost = s.Row<BoostUpgrade>();
        s.Click(shield.upgradeButton!);
        Assert.Equal(3, CoinManager.Instance!.Coins);
        // The button was enabled when 8 coins covered the price of 5, and buying in another row
        // does not refresh it. The check at the moment of the press is therefore what protects the
        // remaining 3 coins and the boost level.
        Assert.True(boost.upgradeButton!.Interactable);

        int sounds = s.Sounds("unlock");
        s.Click(boost.upgradeButton);
        Assert.Equal(sounds + 1, s.Sounds("unlock"));
        Assert.Equal(3, CoinManager.Instance.Coins);
        Assert.Equal(1, DataController.Get_BT_Level(s.H.Store));
        Assert.Equal(2, DataController.Get_ST_Level(s.H.Store));
    }

    [Fact]
    public void The_total_follows_the_wallet_while_open_and_closing_sounds_and_ends_the_subscription()
    {
        var s = ShopScreens.Start(coins: 20);
        var screen = s.OpenUpgrades();
        var controller = screen.GetComponent<UpgradeController>()!;
        Assert.Equal("20", controller.totalCoinsTxt!.Content);
        s.Click(s.Row<CoinDoublerUpgrade>().upgradeButton!);
        Assert.Equal("15", controller.totalCoinsTxt.Content);

        // Counted just before the click, so sounds from the purchase above do not enter the
        // comparison.
        int buttons = s.Sounds("buttonClick");
        s.Click(controller.closeButton!);
        Assert.False(screen.ActiveSelf);
        Assert.Equal(buttons + 1, s.Sounds("buttonClick"));
        // The wallet grows to 115 while the label keeps 15, which shows that the closed screen no
        // longer listens. CoinsUpdated is static, so a handler left behind would go on being
        // called.
        CoinManager.Instance!.AddCoins(100);
        Assert.Equal("15", controller.totalCoinsTxt.Content);
    }

    [Fact]
    public void The_back_key_closes_the_screen()
    {
        var s = ShopScreens.Start();
        var screen = s.OpenUpgrades();
        // Key runs a single frame, so the screen has to close within the frame that sees the
        // press.
        s.Key(Engine.Input.Key.Back);
        Assert.False(screen.ActiveSelf);
    }
}
