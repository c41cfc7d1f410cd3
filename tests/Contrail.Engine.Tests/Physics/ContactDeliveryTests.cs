using Contrail.Engine.Core;

namespace Contrail.Engine.Tests.Physics;

public class ContactDeliveryTests
{
    private static (PhysicsScene Scene, GameObject[] Coins, GameObject Player) CoinsUnderPlayer()
    {
        var scene = new PhysicsScene();
        var coins = new GameObject[3];
        for (int i = 0; i < coins.Length; i++) coins[i] = scene.Make($"c{i + 1}", "small-circle", -0.3f + 0.3f * i, 0f);
        var player = scene.Make("player", "box", 0f, 0f, body: true);
        return (scene, coins, player);
    }

    [Fact]
    public void A_callback_that_switches_off_the_other_object_neither_breaks_delivery_nor_repeats_it()
    {
        var (scene, _, player) = CoinsUnderPlayer();
        player.AddComponent<Collector>();

        scene.Step();
        Assert.Equal(new[] { "c1+player", "player+c1", "c2+player", "player+c2", "c3+player", "player+c3" }, scene.Take());

        scene.Step(3);
        Assert.Equal(new[] { "player-c1", "player-c2", "player-c3" }, scene.Take());
    }

    [Fact]
    public void A_pair_whose_collider_went_dormant_during_delivery_is_skipped_and_reported_when_it_returns()
    {
        var (scene, coins, player) = CoinsUnderPlayer();
        player.AddComponent<Collector>().TakeAllOf.AddRange(coins);

        scene.Step();
        Assert.Equal(new[] { "c1+player", "player+c1" }, scene.Take());
        scene.Step(2);
        // Only the side that heard a contact begin hears it end.
        Assert.Equal(new[] { "player-c1" }, scene.Take());

        coins[1].SetActive(true);
        scene.Step();
        Assert.Equal(new[] { "c2+player", "player+c2" }, scene.Take());
    }

    [Fact]
    public void A_callback_that_switches_off_the_other_sides_collider_keeps_that_side_from_hearing()
    {
        var (scene, coins, player) = CoinsUnderPlayer();
        // The first coin acts as a mine: touched, it switches off the player's collider; the player's object stays live.
        coins[0].AddComponent<Collector>().OnlyTheCollider = true;

        scene.Step(3);

        // The mine heard the contact begin, so it hears it end once the player's collider is gone; the player hears nothing.
        Assert.Equal(new[] { "c1+player", "c1-player" }, scene.Take());
        Assert.True(player.ActiveInHierarchy);
    }

    [Fact]
    public void A_side_that_switches_itself_off_in_its_callback_still_lets_the_other_side_hear()
    {
        var (scene, coins, player) = CoinsUnderPlayer();
        // The first coin acts as a missile: it explodes (switches itself off) when it hears the contact.
        coins[0].AddComponent<Collector>().SwitchSelfOff = true;

        scene.Step();

        Assert.Equal(new[] { "c1+player", "player+c1", "c2+player", "player+c2", "c3+player", "player+c3" }, scene.Take());
        Assert.False(coins[0].ActiveSelf);
    }
}
