/*
 * Puts pickups on the aircraft and checks what each power-up changes, how long it lasts and what
 * the HUD shows of it. A test places a template with On, steps two frames so that the contact
 * registers, then steps through the duration. Durations come from the upgrade level in the store,
 * which is 5 s plus 25/6 s a level in these checks, so a level has to be set before the pickup to
 * count.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Game.Player;
using Contrail.Game.Progression;
using Contrail.Game.Run;
using Contrail.Game.UI;
using static Contrail.Game.Tests.Player.ContactFixture;

namespace Contrail.Game.Tests.Player;

public class PowerUpTests
{
    public static TheoryData<string, string> Protections => new()
    {
        { "shield", "missile" }, { "shield", "mine" },
        { "boost", "missile" }, { "boost", "mine" },
        { "ghost", "missile" }, { "ghost", "mine" },
    };

    [Theory]
    [MemberData(nameof(Protections))]
    public void Shield_boost_and_ghost_mode_make_hazards_harmless_while_the_hazard_still_explodes(string protection, string hazard)
    {
        // Ghost mode is chosen when the run starts, while shield and boost have to be picked up
        // first.
        var h = Quiet(ghost: protection == "ghost");
        if (protection != "ghost")
        {
            On(h, protection == "shield" ? h.Game.shieldTemplate! : h.Game.boostTemplate!);
            h.Step(2);
        }
        var thing = hazard == "missile" ? Missile(h) : On(h, h.Game.mineTemplate!);
        h.Step(3);
        Assert.False(thing.ActiveSelf);
        Assert.Contains(h.Game.listMissileExplosion, e => e.ActiveSelf);
        // Death follows a contact with a delay, so checking at once would prove nothing. Half a
        // second is well past it.
        h.StepSeconds(0.5);
        Assert.Equal(GameState.Playing, h.Game.GameState);
        Assert.Equal(PlayerState.Living, h.Player.PlayerState);
        Assert.Empty(h.AppServices.CaptureRequests);
    }

    [Fact]
    public void Ghost_mode_is_off_unless_asked_for()
    {
        // The counterpart to the protections above: the same mine ends a run that has none.
        var h = Quiet();
        Assert.False(h.Player.ghostMode!.IsOn);
        On(h, h.Game.mineTemplate!);
        h.StepSeconds(0.3);
        Assert.Equal(GameState.GameOver, h.Game.GameState);
    }

    [Fact]
    public void A_boost_makes_ten_thirteen_for_its_upgraded_time_and_then_exactly_ten_again()
    {
        var h = Quiet();
        // Level 2 gives 5 + 2 × 25/6, about 13.33 s.
        h.Store.SetInt(DataController.BT_Level_PPK, 2);
        var player = h.Player;
        Assert.Equal(10f, player.flyingSpeed);
        On(h, h.Game.boostTemplate!);
        h.Step(2);
        Assert.True(player.isBoostOn);
        Assert.True(player.boost!.ActiveSelf);
        Assert.Equal(13f, player.flyingSpeed, 4);
        float time = DataController.GetBoostTime(h.World.Store);
        Assert.Equal(5f + 2f * 25f / 6f, time, 3);

        // Stops just short of the end, then steps just past it, which pins the duration to a
        // narrow window.
        h.StepSeconds(time - 0.1);
        Assert.True(player.isBoostOn);
        h.StepSeconds(0.15);
        Assert.False(player.isBoostOn);
        Assert.False(player.boost.ActiveSelf);
        // Compared without a tolerance, so that repeated boosts cannot let the speed drift.
        Assert.Equal(10f, player.flyingSpeed);
    }

    [Fact]
    public void A_second_shield_changes_nothing_and_the_shield_ends_at_the_first_ones_time_read_at_its_start()
    {
        var h = Quiet();
        var player = h.Player;
        On(h, h.Game.shieldTemplate!);
        h.Step(2);
        double started = h.World.Time.Time;
        // Raising the level while it runs does not lengthen the running shield.
        h.Store.SetInt(DataController.ST_Level_PPK, 6);
        h.StepSeconds(3);
        var second = On(h, h.Game.shieldTemplate!);
        h.Step(2);
        Assert.False(second.ActiveSelf);
        // The time for level 1, about 9.17 s, which was in force when the shield started.
        float first = 5f + 25f / 6f;
        // About 3.03 s have passed, so some 6.13 s remain. Had the second shield restarted the
        // clock, at least 9.17 s would remain.
        Assert.InRange(player.TimeLeft(ItemType.Shield), first - 3.1f, first - 2.9f);

        Assert.True(h.Host.StepUntil(() => !player.isShieldOn, 2000));
        Assert.Equal(first, h.World.Time.Time - started, 1);
        Assert.False(player.shield!.ActiveSelf);
    }

    [Fact]
    public void A_coin_doubler_running_at_a_crash_still_doubles_after_the_revive_with_its_visual_hidden()
    {
        var h = Quiet();
        var player = h.Player;
        On(h, h.Game.coinDoublerTemplate!);
        h.Step(2);
        Assert.True(player.coinDoubler!.ActiveSelf);
        On(h, h.Game.mineTemplate!);
        h.StepSeconds(0.2);
        Assert.Equal(GameState.GameOver, h.Game.GameState);
        // The crash hides the visual but leaves the effect running, and the effect has to outlast
        // the revive.
        Assert.True(player.isCoinDoublerOn);
        Assert.False(player.coinDoubler.ActiveSelf);

        h.Game.SetContinueGame();
        h.Step();
        // The revived aircraft faces up, so it flies into a coin one unit above it.
        var coin = On(h, h.Game.coinTemplate!, new Vector2(0f, 1f));
        Assert.True(h.Host.StepUntil(() => !coin.ActiveSelf, 300));
        // One coin was collected, and the doubler made it two.
        Assert.Equal(2, CoinManager.Instance!.Coins);
        Assert.False(player.coinDoubler.ActiveSelf);
    }

    [Fact]
    public void The_hud_counts_down_each_running_power_up_and_hides_it_when_it_ends()
    {
        var h = Quiet();
        var hud = h.World.FindObjectOfType<PowerUpCountdown>()!;
        On(h, h.Game.magnetTemplate!);
        h.Step(2);
        h.StepSeconds(2.0);
        // Level 1: 9.17 s, so 7.2 s left shows as 8.
        Assert.True(hud.badges[2]!.ActiveSelf);
        // The remaining seconds are rounded up, so the display does not reach 0 while the effect
        // still runs.
        Assert.Equal("8", hud.texts[2]!.Content);
        Assert.False(hud.badges[0]!.ActiveSelf);
        // Brings the total past 9.5 s, beyond the magnet's 9.17 s.
        h.StepSeconds(7.5);
        Assert.False(h.Player.isMagnetOn);
        Assert.False(hud.badges[2]!.ActiveSelf);
    }
}
