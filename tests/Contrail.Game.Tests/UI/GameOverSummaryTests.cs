/*
 * Tests what the game-over screen tells about the finished run: its time, the coins it brought,
 * the new-best badge and a single share button. The store is seeded before the game starts, so the
 * old best and the wallet are known, and a run of about five seconds is then ended by hand. With
 * an old best of 0 those five seconds are a new best; with 60 they are not.
 */
using Contrail.Game.Progression;
using Contrail.Game.Run;
using Contrail.Game.UI;
using static Contrail.Game.Tests.UI.ScreenHarness;

namespace Contrail.Game.Tests.UI;

public class GameOverSummaryTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(60, false)]
    public void The_game_over_screen_shows_the_run_time_the_coins_it_brought_and_new_best_only_when_it_was_one(int best, bool newBest)
    {
        var h = GameHarness.Start(before: s =>
        {
            s.SetInt(ScoreManager.BESTSCORE, best);
            s.SetInt(CoinManager.PPK_COINS, 100);
        }, ghost: true);
        Assert.False(Ui.runTimeTxt!.GameObject.ActiveInHierarchy);
        Assert.False(Ui.runInfo!.ActiveInHierarchy);
        h.Press(Ui.playBtn);
        // The extra 0.05 s puts the end safely past the fifth second, so the time reads 5 and not
        // 4.
        h.StepSeconds(5.05);
        // Two additions show that the run's coins are summed: showing just the last one would give
        // 6.
        CoinManager.Instance!.AddCoins(1);
        CoinManager.Instance.AddCoins(6);
        h.Game.GameOver();
        h.StepSeconds(0.6);

        Assert.True(Ui.runTimeTxt.GameObject.ActiveInHierarchy);
        Assert.Equal("00:00:05", Ui.runTimeTxt.Content);
        Assert.Equal(newBest, Ui.newBestBadge!.ActiveInHierarchy);
        // The seven added here and whatever the aircraft picked up on the way.
        int brought = CoinManager.Instance.Coins - 100;
        // The 100 coins seeded in the wallet are taken off, as the screen must show only what this
        // run added.
        Assert.True(brought >= 7);
        Assert.Equal(UIManager.RunCoinsText(brought), Ui.runCoinsTxt!.Content);
        Assert.True(Ui.shareBtn!.ActiveInHierarchy);
        Assert.False(Ui.shareAppBtn!.ActiveInHierarchy, "one share button on the game-over screen");
    }

    [Theory]
    [InlineData(0, "+0 coins")]
    [InlineData(1, "+1 coin")]
    [InlineData(25, "+25 coins")]
    public void Coins_read_in_the_singular_for_one(int coins, string expected) => Assert.Equal(expected, UIManager.RunCoinsText(coins));
}
