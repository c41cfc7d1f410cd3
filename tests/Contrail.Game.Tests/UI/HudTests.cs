/*
 * Tests the HUD's texts during a run and the clock format they use. The stored best of 70 seconds
 * is longer than the run of 65, so the best time must stay as stored while the clock moves.
 */
using Contrail.Game.Progression;
using Contrail.Game.UI;

namespace Contrail.Game.Tests.UI;

public class HudTests
{
    [Fact]
    public void The_hud_shows_the_run_as_a_clock_with_the_best_time_and_the_wallet()
    {
        var h = GameHarness.Start(before: s => s.SetInt(ScoreManager.BESTSCORE, 70), ghost: true);
        h.Play();
        h.StepSeconds(65.05);
        CoinManager.Instance!.AddCoins(12);
        h.Step();
        var ui = UIManager.Instance!;
        Assert.Equal("1:05", ui.scoreText!.Content);
        Assert.Equal("Best 1:10", ui.bestScoreText!.Content);
        // Compared with the live wallet and not with 12, because the aircraft may pick up coins
        // itself.
        Assert.Equal(CoinManager.Instance.Coins.ToString(), ui.coinText!.Content);
        Assert.Equal(Contrail.Game.Hazards.MissileController.count.ToString(), ui.missileText!.Content);
    }

    /// <summary>
    /// Minutes are not carried into hours: 3600 seconds read 60:00.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(61, "1:01")]
    [InlineData(3600, "60:00")]
    public void Seconds_read_as_minutes_and_seconds(int seconds, string expected) =>
        Assert.Equal(expected, UIManager.Clock(seconds));
}
