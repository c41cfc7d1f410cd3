using System.Numerics;
using Contrail.Engine.Core;

namespace Contrail.Engine.Physics;

/// <summary>A 2D body: the physics step moves its object by its velocity and turns it by its angular velocity.</summary>
public sealed class Rigidbody2D : Component
{
    [NonSerialized] internal int BodySlot = -1;

    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>While set, the body does not turn.</summary>
    public bool FreezeRotation { get; set; }

    public Vector2 Position
    {
        get => Transform.Position2D;
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>Degrees about z, counter-clockwise positive.</summary>
    public float Rotation
    {
        get => Transform.RotationZ;
        set => Transform.RotationZ = value;
    }

    internal override void OnBecameLive() => World.Physics.Add(this);
    internal override void OnBecameDormant() => World.Physics.Remove(this);
}
