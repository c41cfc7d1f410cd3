/*
 * Pins down who hears a contact begin or end, and in what order, when callbacks switch objects or
 * colliders off during delivery. Most tests put three coins under one player, add a Collector that
 * interferes from inside its callback, step the scene and compare the events taken from it. An
 * event reads "receiver+other" for a begin and "receiver-other" for an end. Order matters
 * throughout: coins are made before the player, and in each pair the coin hears first.
 */
using Contrail.Engine.Core;
using Contrail.Engine.Physics;

namespace Contrail.Engine.Tests.Physics;

public class ContactDeliveryTests
{
    private static (PhysicsScene Scene, GameObject[] Coins, GameObject Player) CoinsUnderPlayer()
    {
        var scene = new PhysicsScene();
        var coins = new GameObject[3];
        // The coins sit at x = -0.3, 0 and 0.3, all under the player's box at the origin, so one
        // step starts three contacts.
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
        // Three steps still give one end per coin, and only to the player, since the coins are
        // inactive and hear nothing.
        Assert.Equal(new[] { "player-c1", "player-c2", "player-c3" }, scene.Take());
    }

    [Fact]
    public void A_pair_whose_collider_went_dormant_during_delivery_is_skipped_and_reported_when_it_returns()
    {
        var (scene, coins, player) = CoinsUnderPlayer();
        // The Collector's first callback switches off all three coins while the pairs of c2 and c3
        // are still waiting for delivery.
        player.AddComponent<Collector>().TakeAllOf.AddRange(coins);

        scene.Step();
        Assert.Equal(new[] { "c1+player", "player+c1" }, scene.Take());
        scene.Step(2);
        // Only the side that heard a contact begin hears it end.
        Assert.Equal(new[] { "player-c1" }, scene.Take());

        // This contact was never announced, so it must be reported as a new begin when the coin
        // comes back.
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

        // The mine's callback runs before the player's turn, so the player misses this contact,
        // and the pairs of c2 and c3 are skipped too.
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

        // Once the first side has heard, the second still hears as long as its own collider is on,
        // even though the coin is now inactive.
        Assert.Equal(new[] { "c1+player", "player+c1", "c2+player", "player+c2", "c3+player", "player+c3" }, scene.Take());
        Assert.False(coins[0].ActiveSelf);
    }
    [Fact]
    public void Each_component_hears_only_the_contacts_it_listens_for_in_component_order_with_one_added_by_a_callback()
    {
        var scene = new PhysicsScene();
        scene.Make("c", "small-circle", 0f, 0f);
        var player = scene.Make("player", "box", 0f, 0f, body: true);
        player.AttachComponent(new BeginListener { Label = "first", Events = scene.Events });
        player.AttachComponent(new EndListener { Label = "second", Events = scene.Events });
        var off = new BeginListener { Label = "off", Events = scene.Events };
        player.AttachComponent(off);
        // Disabled before the step, this listener must leave no entry.
        off.Enabled = false;
        player.AttachComponent(new BeginListener { Label = "adder", Events = scene.Events, AddOnBegin = "late" });

        scene.Step();
        // The listener the adder attached comes after it and hears the same contact.
        Assert.Equal(new[] { "c+player", "player+c", "first+c", "adder+c", "late+c" }, scene.Take());

        // Moving the player to x = 5 ends the overlap. Of the added listeners only "second"
        // handles ends, so the others stay silent.
        PhysicsScene.Place(player, 5f, 0f);
        scene.Step();
        Assert.Equal(new[] { "c-player", "player-c", "second-c" }, scene.Take());
    }

    private sealed class BeginListener : Component
    {
        public string Label = "";
        /// <summary>
        /// The tests replace this with the scene's own list, so all receivers write to one log and
        /// their order can be compared.
        /// </summary>
        public List<string> Events = new();
        public string? AddOnBegin;

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            Events.Add($"{Label}+{other.GameObject.Name}");
            if (AddOnBegin is null) return;
            GameObject.AttachComponent(new BeginListener { Label = AddOnBegin, Events = Events });
            // Clearing the label limits each listener to one addition; otherwise each later begin
            // would attach another. The added listener has no label of its own, so it adds none.
            AddOnBegin = null;
        }
    }

    private sealed class EndListener : Component
    {
        public string Label = "";
        public List<string> Events = new();

        protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add($"{Label}-{other.GameObject.Name}");
    }
}
