/*
 * Describes a centred rectangle as one four-corner polygon part, handed to the shared shapes with
 * its offset and the object's projected transform.
 */
using System.Numerics;

namespace Contrail.Engine.Physics;

/// <summary>A rectangular trigger area, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override void WriteWorldShape(WorldShapes shapes, int slot, in Affine2 toWorld)
    {
        // A size negative on one axis would otherwise reverse the corners' counter-clockwise
        // order; (-2, 1) gives half extents 1 and 0.5.
        float hx = MathF.Abs(Size.X) * 0.5f, hy = MathF.Abs(Size.Y) * 0.5f;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(-hx, -hy);
        corners[1] = new Vector2(hx, -hy);
        corners[2] = new Vector2(hx, hy);
        corners[3] = new Vector2(-hx, hy);
        shapes.BeginPolygon(slot);
        shapes.AddPart(slot, corners, Offset, toWorld);
        shapes.EndPolygon(slot);
    }
}
