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

        for (int i = 0; i < 240; i++) FlyAndLook(scene, nearby, i);
        int began = totals[0];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) FlyAndLook(scene, nearby, i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(totals[0] - began > 100, $"only {totals[0] - began} contacts began");
    }

    private static void FlyAndLook(PhysicsScene scene, List<Collider2D> nearby, int frame)
    {
        scene.Step();
        scene.World.Physics.OverlapCircle(new Vector2(frame % 20, 9f), 1.5f, nearby);
    }
}
