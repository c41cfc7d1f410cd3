/*
 * Holds one particle's state, which ParticleSystem sets in Emit and advances in Update.
 */
using System.Numerics;

namespace Contrail.Engine.Rendering;

/// <summary>One simulated particle.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Spin;
    public float Rotation;
}
