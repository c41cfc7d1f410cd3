/*
 * Checks that stepping the physics world and querying it allocate no managed memory once its lists
 * have grown. One test warms up a mixed scene with 240 frames and measures the next 240; the other
 * registers 600 scattered colliders, takes one step, and measures the moment they first gather.
 * Both compare the thread's allocated bytes before and after, so the assertions, which build
 * strings, must stay after the second reading.
 */
using System.Numerics;
using Contrail.Engine.Physics;

namespace Contrail.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void Frames_with_moving_bodies_and_contacts_allocate_nothing_once_grown()
    {
        var scene = new PhysicsScene();
        var totals = new int[2];
        string[] shapes = { "circle", "box", "U", "triangle", "diamond" };
        for (int i = 0; i < 100; i++)
        {
            var go = scene.World.CreateObject("fixed");
            // A 10 by 10 grid spaced 2 apart: i = 37 lands at (14, 6).
            go.Transform.LocalPosition = new Vector3(i % 10 * 2f, i / 10 * 2f, 0f);
            PhysicsScene.AddShape(go, shapes[i % shapes.Length]);
            go.AddComponent<ContactCounter>().Totals = totals;
        }
        for (int i = 0; i < 50; i++)
        {
            var go = scene.World.CreateObject("mover");
            go.Transform.LocalPosition = new Vector3(i % 7 * 3f, i * 0.37f, 0f);
            var body = go.AddComponent<Rigidbody2D>();
            body.Velocity = new Vector2(3f + i % 3, 0.2f * (i % 5 - 2));
            body.AngularVelocity = 30f * (i % 4);
            go.AddComponent<WrapAround>();
            go.AddComponent<ContactCounter>().Totals = totals;
            var model = scene.World.CreateObject("model", go.Transform);
            model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
            PhysicsScene.AddShape(model, shapes[(i + 2) % shapes.Length]);
        }
        var nearby = new List<Collider2D>(16);

        // The warm-up uses the same query centres as the measured run, while the bodies fly on
        // from wherever they have got to.
        for (int i = 0; i < 240; i++) FlyAndLook(scene, nearby, i);
        int began = totals[0];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) FlyAndLook(scene, nearby, i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a hollow pass: a scene in which nothing touched would allocate nothing
        // either.
        Assert.True(totals[0] - began > 100, $"only {totals[0] - began} contacts began");
    }

    [Fact]
    public void A_crowd_that_first_gathers_long_after_its_colliders_joined_allocates_nothing()
    {
        // A slow machine runs few frames a second, so a list growing late, at a new peak of pairs, contacts or
        // query results, would show as garbage in its steady frames: the lists are sized with the colliders.
        var scene = new PhysicsScene();
        var totals = new int[2];
        var movers = new List<Rigidbody2D>();
        for (int i = 0; i < 600; i++)
        {
            var go = scene.World.CreateObject("far");
            // Neighbours are about 14 apart and no shape is wider than 1, so no pair exists before
            // the gathering.
            go.Transform.LocalPosition = new Vector3(i * 10f, i % 2 * 10f, 0f);
            PhysicsScene.AddShape(go, i % 3 == 0 ? "box" : "circle");
            movers.Add(go.AddComponent<Rigidbody2D>());
            go.AddComponent<ContactCounter>().Totals = totals;
        }
        // Room for more than the 600 possible hits, so the caller's own list cannot grow while
        // measured.
        var nearby = new List<Collider2D>(1024);
        scene.Step();
        scene.World.Physics.OverlapCircle(Vector2.Zero, 1f, nearby);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Into a chain where each touches its neighbours, all found by one query, then apart again.
        for (int i = 0; i < movers.Count; i++) movers[i].Position = new Vector2(i * 0.8f, 0f);
        scene.Step();
        // The circle spans x from -60 to 540 and the chain ends at 599 * 0.8 = 479.2, so one query
        // must return the whole crowd.
        int found = scene.World.Physics.OverlapCircle(new Vector2(240f, 0f), 300f, nearby);
        int touching = scene.World.Physics.ContactCount;
        for (int i = 0; i < movers.Count; i++) movers[i].Position = new Vector2(i * 10f, 0f);
        scene.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(movers.Count, found);
        // Shapes 1 wide at 0.8 spacing overlap their direct neighbours only, which gives 599 pairs
        // for 600 movers.
        Assert.True(touching >= movers.Count - 1, $"only {touching} contacts in the chain");
        Assert.Equal(0, scene.World.Physics.ContactCount);
        Assert.Equal(0, allocated);
    }

    private static void FlyAndLook(PhysicsScene scene, List<Collider2D> nearby, int frame)
    {
        scene.Step();
        scene.World.Physics.OverlapCircle(new Vector2(frame % 20, 9f), 1.5f, nearby);
    }
}
