/*
 * Checks what coins, mines and power-ups do near the aircraft: contact, the magnet, removal at a
 * distance, and the credit of a coin. Each test takes a harness from Quiet, puts pickups down with
 * Place at an offset from the aircraft, and steps the world. Results are read from the pickups'
 * active flags and positions, the recorded sounds and CoinManager's total. A coin's sound comes at
 * contact, but its credit comes only when it reaches the counter, so several tests look at both
 * moments.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Game.Run;
using Contrail.Game.Hazards;
using Contrail.Game.Progression;

namespace Contrail.Game.Tests.Hazards;

public class PickupTests
{
    /// <summary>
    /// The offset is added to where the aircraft is now, so a moving aircraft changes the distance
    /// with the next step.
    /// </summary>
    private static GameObject Place(GameHarness h, GameObject template, Vector2 offset)
    {
        var at = h.Player.Transform.Position2D + offset;
        return h.World.Instantiate(template, new Vector3(at, 0f), Quaternion.Identity);
    }

    /// <summary>A harness whose spawners place nothing, so each test sees only what it puts down.</summary>
    private static GameHarness Quiet()
    {
        var h = GameHarness.Start();
        h.Game.coinFrequency = h.Game.mineFrequency = h.Game.shieldFrequency = 0f;
        h.Game.boostFrequency = h.Game.magnetFrequency = h.Game.coinDoublerFrequency = 0f;
        h.Game.maxActiveCoins = 0;
        h.Game.maxActiveMissile = 0;
        // Play begins only after the frequencies and limits are zeroed, so nothing is spawned in
        // the first frames either.
        h.Play();
        return h;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_coin_flies_to_the_counter_and_is_credited_on_arrival_at_the_doubler_state_of_the_contact(bool doubler, int credit)
    {
        var h = Quiet();
        h.Player.isCoinDoublerOn = doubler;
        var coin = Place(h, h.Game.coinTemplate!, new Vector2(0f, 1.5f));
        h.Step(3);
        Assert.True(coin.ActiveSelf, "the coin is on its way, not yet credited");
        Assert.Equal(0, CoinManager.Instance!.Coins);
        Assert.Contains(h.Audio.Entries, e => e.Clip == "coin");
        // Switched off while the coin is in flight: a credit of 2 can then only come from the
        // state at contact.
        h.Player.isCoinDoublerOn = false;
        Assert.True(h.Host.StepUntil(() => !coin.ActiveSelf, 300));
        Assert.Equal(credit, CoinManager.Instance.Coins);
    }

    [Fact]
    public void A_coin_still_in_flight_when_the_run_leaves_play_is_not_credited()
    {
        var h = Quiet();
        var coin = Place(h, h.Game.coinTemplate!, new Vector2(0f, 1.5f));
        h.Step(3);
        h.Game.GameOver();
        h.Step(2);
        Assert.False(coin.ActiveSelf);
        // Gives a credit that was still pending time to arrive, so that 0 means it was dropped and
        // not merely late.
        h.Step(60);
        Assert.Equal(0, CoinManager.Instance!.Coins);
    }

    [Theory]
    [InlineData(19.9f, true)]
    [InlineData(19.999f, true)]
    [InlineData(20f, false)]
    [InlineData(20.1f, false)]
    public void A_pickup_twenty_units_or_more_from_the_aircraft_removes_itself(float distance, bool stays)
    {
        var h = Quiet();
        var mine = Place(h, h.Game.mineTemplate!, new Vector2(distance, 0f));
        // A still aircraft keeps the distance as given; at 19.999 there is only 0.001 of a unit to
        // spare before the limit, and 20 itself is already out.
        h.Player.flyingSpeed = 0f;
        h.Step(2);
        Assert.Equal(stays, mine.ActiveSelf);
    }

    [Fact]
    public void With_the_magnet_coins_within_five_units_fly_to_the_aircraft_and_mines_do_not()
    {
        var h = Quiet();
        h.Player.isMagnetOn = true;
        // The two coins lie 0.2 units either side of the limit of five, and the mine at 4 is well
        // inside it, so the mine's stillness is due to its kind.
        var near = Place(h, h.Game.coinTemplate!, new Vector2(4.8f, 0f));
        var far = Place(h, h.Game.coinTemplate!, new Vector2(5.2f, 0f));
        var mine = Place(h, h.Game.mineTemplate!, new Vector2(-4f, 0f));
        var (nearStart, farStart, mineStart) = (near.Transform.Position2D, far.Transform.Position2D, mine.Transform.Position2D);
        h.Step(5);
        // The magnet pulls at one and a half times the aircraft's speed, so the near coin gains on it.
        Assert.True(Vector2.Distance(near.Transform.Position2D, h.Player.Transform.Position2D) < 4.8f - 0.3f);
        Assert.NotEqual(nearStart, near.Transform.Position2D);
        Assert.Equal(farStart, far.Transform.Position2D);
        Assert.Equal(mineStart, mine.Transform.Position2D);
    }

    [Fact]
    public void A_running_power_up_clears_pickups_of_its_kind_only()
    {
        var h = Quiet();
        h.Player.flyingSpeed = 0f;
        // Six units to either side keeps both out of contact, so a pickup that goes has been
        // cleared, not collected.
        var shield = Place(h, h.Game.shieldTemplate!, new Vector2(6f, 0f));
        var boost = Place(h, h.Game.boostTemplate!, new Vector2(-6f, 0f));
        h.Step();
        h.Player.isShieldOn = true;
        h.Step();
        Assert.False(shield.ActiveSelf);
        Assert.True(boost.ActiveSelf);
    }

    [Fact]
    public void Touching_a_mine_explodes_it_with_sound_and_a_power_up_vanishes_with_its_chime()
    {
        var h = Quiet();
        h.Player.flyingSpeed = 0f;
        // Both lie on the aircraft, so one contact each is enough; the mine gives the explosion
        // and its sound, the token gives "protector".
        var mine = Place(h, h.Game.mineTemplate!, Vector2.Zero);
        var token = Place(h, h.Game.magnetTemplate!, Vector2.Zero);
        h.Step(3);
        Assert.False(mine.ActiveSelf);
        Assert.False(token.ActiveSelf);
        Assert.Contains(h.Audio.Entries, e => e.Clip == "gameOver");
        Assert.Contains(h.Audio.Entries, e => e.Clip == "protector");
        Assert.Contains(h.Game.listMissileExplosion, e => e.ActiveSelf);
    }

    [Theory]
    [InlineData(4.99f, true)]
    [InlineData(5f, false)]
    public void The_magnet_pulls_only_from_under_five_units(float distance, bool pulled)
    {
        var h = Quiet();
        // With no flight the distance tested is exactly the one given, which puts 4.99 inside the
        // limit and 5 outside it.
        h.Player.flyingSpeed = 0f;
        h.Player.isMagnetOn = true;
        var coin = Place(h, h.Game.coinTemplate!, new Vector2(distance, 0f));
        var start = coin.Transform.Position2D;
        // The pull is decided with the aircraft standing still; the pulled coin flies at a speed set by the aircraft's.
        h.Step();
        h.Player.flyingSpeed = 10f;
        h.Step(2);
        Assert.Equal(pulled, coin.Transform.Position2D != start);
    }

    [Fact]
    public void A_magnetised_coin_reaching_the_aircraft_turns_to_the_counter_and_a_coin_touched_twice_is_credited_once()
    {
        var h = Quiet();
        h.Player.isMagnetOn = true;
        // Two waits follow the coin's two legs: to the aircraft, where its sound is heard, then to
        // the counter, where it goes inactive and is credited.
        var pulled = Place(h, h.Game.coinTemplate!, new Vector2(3f, 0f));
        Assert.True(h.Host.StepUntil(() => h.Audio.Entries.Any(e => e.Clip == "coin"), 120), "the pulled coin reached the aircraft");
        Assert.True(h.Host.StepUntil(() => !pulled.ActiveSelf, 600));
        Assert.Equal(1, CoinManager.Instance!.Coins);

        // The coin is soon moved 4 units away, which is within the magnet's reach; left on, the
        // magnet could pull it.
        h.Player.isMagnetOn = false;
        var twice = Place(h, h.Game.coinTemplate!, new Vector2(0f, 0.5f));
        h.Step(2);
        // Back onto the aircraft while it flies to the counter: a second contact.
        twice.Transform.Position = new Vector3(h.Player.Transform.Position2D + new Vector2(4f, 0f), 0f);
        // Stepping while the coin is away ends the first contact, so that putting it back makes a
        // second one.
        h.Step(2);
        twice.Transform.Position = new Vector3(h.Player.Transform.Position2D, 0f);
        h.Step(2);
        // One sound for the pulled coin and two for this one: a repeated contact is heard again,
        // though it is not credited again.
        Assert.Equal(3, h.Audio.Entries.Count(e => e.Clip == "coin"));
        Assert.True(h.Host.StepUntil(() => !twice.ActiveSelf, 600));
        // Waits a little longer, so that a second credit arriving late would show in the total of
        // 2, one for each coin.
        h.Step(30);
        Assert.Equal(2, CoinManager.Instance.Coins);
    }
}
