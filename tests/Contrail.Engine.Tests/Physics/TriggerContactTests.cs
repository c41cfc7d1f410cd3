/*
 * Pins down when trigger contacts begin and end, who hears them and in which order. Each contact
 * test changes placement, velocity, bodies, rotation or enabled state between steps, then compares
 * the log with exact strings: a+b means a heard b begin to touch it, a-b that the contact ended.
 * Take empties the log, so a comparison covers only the steps since the previous Take. The last
 * test checks circle queries instead.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;

namespace Contrail.Engine.Tests.Physics;

public class TriggerContactTests
{
    // The mover is placed (not driven), so each row also shows that placement is seen at the next step.
    // "miss" is a spot where the bounding boxes overlap but the shapes do not.
    [Theory]
    [InlineData("circle", "circle", 0.9f, 0f, 0.75f, 0.75f)]
    [InlineData("circle", "diamond", 1.0f, 0f, 0.75f, 0.75f)]
    [InlineData("box", "diamond", 1.0f, 0f, 1.0f, 1.0f)]
    [InlineData("box", "box", 0.9f, 0.9f, 1.1f, 0.5f)]
    [InlineData("small-circle", "triangle", 0.1f, 0.1f, 0.3f, 0.3f)]
    [InlineData("diamond", "triangle", -0.3f, 0.2f, 0.6f, 0.6f)]
    [InlineData("triangle", "triangle", 0f, 0f, 0.6f, 0.6f)]
    // Concave outlines: the miss sits in the notch, inside the outline's convex hull; the touch is on an arm.
    [InlineData("small-circle", "U", 1.0f, 0.6f, 0f, 0.6f)]
    [InlineData("small-circle", "reversed-U", 1.0f, 0.6f, 0f, 0.6f)]
    [InlineData("small-triangle", "U", 1.0f, 0.6f, 0f, 0.6f)]
    public void Contact_is_reported_once_per_overlap_to_both_sides(string moverShape, string fixedShape,
        float touchX, float touchY, float missX, float missY)
    {
        var scene = new PhysicsScene();
        scene.Make("fixed", fixedShape, 0f, 0f);
        // Starts 10 away, clear of the fixed shape, so the first step registers both colliders
        // without a contact.
        var mover = scene.Make("mover", moverShape, 10f, 0f, body: true);

        scene.Step();
        // For two circles the miss at (0.75, 0.75) puts the centres about 1.06 apart, just over
        // the summed radii of 1, though both boxes still overlap.
        PhysicsScene.Place(mover, missX, missY);
        scene.Step();
        Assert.Empty(scene.Take());

        PhysicsScene.Place(mover, touchX, touchY);
        scene.Step();
        // The collider registered first hears first.
        Assert.Equal(new[] { "fixed+mover", "mover+fixed" }, scene.Take());
        // The overlap persists through three more steps and must not be reported again.
        scene.Step(3);
        Assert.Empty(scene.Take());

        PhysicsScene.Place(mover, 10f, 0f);
        scene.Step();
        Assert.Equal(new[] { "fixed-mover", "mover-fixed" }, scene.Take());

        // Once ended, the same pair has to be able to begin again.
        PhysicsScene.Place(mover, touchX, touchY);
        scene.Step();
        Assert.Equal(new[] { "fixed+mover", "mover+fixed" }, scene.Take());
    }

    [Fact]
    public void A_body_moving_through_a_coin_touches_it_once_and_leaves_it_once()
    {
        var scene = new PhysicsScene();
        scene.Make("coin", "circle", 0f, 0f);
        var plane = scene.Make("plane", "box", -3f, 0f, body: true);
        // At 1/60 s a step this is 0.1 per step, so 60 steps carry the plane from x = -3 to 3,
        // touching the coin roughly between -1 and 1.
        plane.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(6f, 0f);

        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            scene.Step();
            seen.AddRange(scene.Take());
        }

        // Events are gathered over the whole flight, so a contact that flickered at either edge
        // would show up as extra entries.
        Assert.Equal(new[] { "coin+plane", "plane+coin", "coin-plane", "plane-coin" }, seen);
    }

    [Fact]
    public void Colliders_without_a_body_never_touch_until_one_gets_a_body()
    {
        var scene = new PhysicsScene();
        var a = scene.Make("a", "circle", 0f, 0f);
        scene.Make("b", "box", 0.2f, 0f);
        scene.Step(2);
        Assert.Empty(scene.Take());

        // Nothing moves here: gaining a body is enough to make the standing overlap count.
        a.AddComponent<Rigidbody2D>();
        scene.Step();
        Assert.Equal(new[] { "a+b", "b+a" }, scene.Take());
    }

    [Fact]
    public void Colliders_of_one_body_never_touch_each_other()
    {
        var scene = new PhysicsScene();
        var plane = scene.Make("plane", "box", 0f, 0f, body: true);
        // The wing overlaps the plane's box but has no body of its own, so it belongs to its
        // parent's body.
        scene.Make("wing", "circle", 0.3f, 0f, parent: plane.Transform);
        scene.Step(2);
        Assert.Empty(scene.Take());
    }

    public static TheoryData<string> WaysToSwitchOff => new() { "collider", "object" };

    [Theory]
    [MemberData(nameof(WaysToSwitchOff))]
    public void Switching_a_collider_off_and_on_while_overlapping_reports_the_contact_again(string way)
    {
        var scene = new PhysicsScene();
        scene.Make("coin", "circle", 0f, 0f);
        var plane = scene.Make("plane", "box", 0.2f, 0f, body: true);
        scene.Step();
        Assert.Equal(new[] { "coin+plane", "plane+coin" }, scene.Take());

        SetOn(plane, way, false);
        scene.Step(2);
        // The side that went dormant hears nothing; the live side hears the end.
        Assert.Equal(new[] { "coin-plane" }, scene.Take());
        // Only the coin is still counted; a collider that is switched off leaves the count in both
        // ways.
        Assert.Equal(1, scene.World.Physics.ColliderCount);

        SetOn(plane, way, true);
        scene.Step();
        Assert.Equal(new[] { "coin+plane", "plane+coin" }, scene.Take());
        scene.Step(2);
        Assert.Empty(scene.Take());
    }

    private static void SetOn(GameObject go, string way, bool on)
    {
        // Disabling the collider leaves the object and its contact log active, yet the test
        // expects the same silence on that side as when the whole object goes off.
        if (way == "collider") go.GetComponent<Collider2D>()!.Enabled = on;
        else go.SetActive(on);
    }

    [Fact]
    public void Switching_off_and_on_between_two_steps_ends_and_begins_the_contact()
    {
        var scene = new PhysicsScene();
        scene.Make("coin", "circle", 0f, 0f);
        var plane = scene.Make("plane", "box", 0.2f, 0f, body: true);
        scene.Step();
        scene.Take();

        var collider = plane.GetComponent<Collider2D>()!;
        // The shapes overlap at both steps, so comparing only the touching pairs of one step with
        // the next would miss this toggle.
        collider.Enabled = false;
        collider.Enabled = true;
        scene.Step();

        // The end reaches the coin alone, since the plane's side was switched off; the new
        // beginning reaches both, and the end comes first.
        Assert.Equal(new[] { "coin-plane", "coin+plane", "plane+coin" }, scene.Take());
    }

    [Fact]
    public void Destroying_a_touching_object_ends_the_contact_for_the_other_side()
    {
        var scene = new PhysicsScene();
        var coin = scene.Make("coin", "circle", 0f, 0f);
        scene.Make("plane", "box", 0.2f, 0f, body: true);
        scene.Step();
        scene.Take();

        scene.World.Destroy(coin);
        // The second step would expose an end reported twice; the destroyed coin itself hears
        // nothing.
        scene.Step(2);

        Assert.Equal(new[] { "plane-coin" }, scene.Take());
        Assert.Equal(1, scene.World.Physics.ColliderCount);
    }

    [Fact]
    public void A_child_collider_contact_reaches_the_body_object_and_a_banked_child_is_narrower()
    {
        var scene = new PhysicsScene();
        // The coin's left edge is at 0.8 - 0.25 = 0.55. The level box reaches x = 1 and overlaps
        // it; banked by 80° it reaches only about 0.17.
        scene.Make("coin", "small-circle", 0.8f, 0f);
        var plane = scene.Make("plane", "none", 0f, 0f, body: true);
        var model = scene.World.CreateObject("model", plane.Transform);
        model.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 1f);
        model.AddComponent<ContactLog>().Events = scene.Events;
        // Banked 80° about the nose (+y): the wings project to about a sixth of their span.
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 80f * MathF.PI / 180f);

        scene.Step(2);
        Assert.Empty(scene.Take());

        model.Transform.LocalRotation = Quaternion.Identity;
        scene.Step();
        // The plane has no collider of its own and hears the coin through its body. The coin hears
        // one event, naming the child that carries the collider.
        Assert.Equal(new[] { "coin+model", "model+coin", "plane+coin" }, scene.Take());
    }

    [Fact]
    public void An_outline_without_area_touches_nothing()
    {
        var scene = new PhysicsScene();
        var flat = scene.World.CreateObject("flat");
        // Three points on one line through the ball's centre: the ball crosses the edges, but they
        // enclose nothing.
        flat.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(-1f, 0f), new Vector2(0f, 0f), new Vector2(1f, 0f) };
        flat.AddComponent<ContactLog>().Events = scene.Events;
        scene.Make("ball", "circle", 0f, 0f, body: true);

        scene.Step(2);

        Assert.Empty(scene.Take());
    }

    [Fact]
    public void OverlapCircle_finds_the_colliders_it_touches_as_of_the_last_step()
    {
        var scene = new PhysicsScene();
        scene.Make("near", "circle", 1.2f, 0f);
        scene.Make("diamond", "diamond", 1.2f, 1.2f);
        scene.Make("far", "box", 3f, 3f);
        var results = new List<Collider2D>();
        // Queries answer from the state of the last step, so the new colliders need one before the
        // first query.
        scene.Step();

        int count = scene.World.Physics.OverlapCircle(Vector2.Zero, 1f, results);

        // The diamond's box reaches into the circle but its nearest edge stays about 0.2 away.
        Assert.Equal(1, count);
        Assert.Equal("near", results[0].GameObject.Name);
        // The far box's nearest corner (2.5, 2.5) is about 1.41 from this centre, inside the
        // radius of 1.5. The list still holds the earlier hit, which must not add to the count.
        Assert.Equal(3, scene.World.Physics.OverlapCircle(new Vector2(1.5f, 1.5f), 1.5f, results));
    }
}
