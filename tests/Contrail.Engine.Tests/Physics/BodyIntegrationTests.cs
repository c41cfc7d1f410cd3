/*
 * Checks how the physics step moves a body: velocity and angular velocity carry its object along,
 * and children follow through the hierarchy. It also checks that an inactive object's body leaves
 * the simulation.
 */
using System.Numerics;
using Contrail.Engine.Physics;

namespace Contrail.Engine.Tests.Physics;

public class BodyIntegrationTests
{
    [Theory]
    [InlineData(false, 90f)]
    [InlineData(true, 0f)]
    public void A_second_of_steps_moves_the_body_by_its_velocity_and_turns_it_unless_frozen(bool freeze, float heading)
    {
        var scene = new PhysicsScene();
        var plane = scene.Make("plane", "none", 1f, 1f, body: true);
        var body = plane.GetComponent<Rigidbody2D>()!;
        body.Velocity = new Vector2(3f, -2f);
        body.AngularVelocity = 90f;
        body.FreezeRotation = freeze;
        var model = scene.World.CreateObject("model", plane.Transform);
        model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // Stepping the body may write only to its own transform, so the child's local rotation
        // must come out unchanged.
        var bank = model.Transform.LocalRotation;

        scene.Step(60);

        // Sixty steps make one second: (1, 1) plus (3, -2) gives (4, -1), and 90 degrees a second
        // gives a heading of 90, or 0 when frozen.
        Assert.Equal(4f, body.Position.X, 3);
        Assert.Equal(-1f, body.Position.Y, 3);
        Assert.Equal(heading, body.Rotation, 2);
        Assert.Equal(bank, model.Transform.LocalRotation);
        // Turning the body turns its banked model about z as well.
        Assert.Equal(heading, model.Transform.RotationZ, 2);
    }

    [Fact]
    public void A_body_on_an_inactive_object_does_not_move()
    {
        var scene = new PhysicsScene();
        var plane = scene.Make("plane", "none", 0f, 0f, body: true);
        plane.GetComponent<Rigidbody2D>()!.Velocity = Vector2.One;
        scene.Step();
        // Seeing the body counted once first makes the later 0 show a removal, not a body that
        // never joined.
        Assert.Equal(1, scene.World.Physics.BodyCount);

        plane.SetActive(false);
        var before = plane.Transform.Position;
        scene.Step(10);

        Assert.Equal(before, plane.Transform.Position);
        Assert.Equal(0, scene.World.Physics.BodyCount);
    }
}
