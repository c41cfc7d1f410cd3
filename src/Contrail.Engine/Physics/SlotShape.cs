using System.Numerics;

namespace Contrail.Engine.Physics;

/// <summary>One collider's world shape for the current step: a circle, or a run of convex parts, and its bounds.</summary>
internal struct SlotShape
{
    public WorldShapeKind Kind;
    public Vector2 Centre;
    public float Radius;
    public int PartStart;
    public int PartCount;
    public float MinX;
    public float MinY;
    public float MaxX;
    public float MaxY;
}
