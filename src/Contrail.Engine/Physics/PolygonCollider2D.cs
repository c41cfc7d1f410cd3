using System.Numerics;

namespace Contrail.Engine.Physics;

/// <summary>
/// A trigger area with any simple outline, clockwise or counter-clockwise. A concave outline is split into
/// convex parts when it is set; an outline without area has no parts and touches nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = Array.Empty<Vector2>();
    private Vector2[][] _parts = Array.Empty<Vector2[]>();

    /// <summary>The outline in the object's local plane. Set it again to change it: the parts are worked out on set.</summary>
    public Vector2[] Points
    {
        get => _points;
        set
        {
            _points = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone();
            _parts = ConvexDecomposition.Split(_points);
        }
    }

    public int PartCount => _parts.Length;

    /// <summary>One convex part of the outline, counter-clockwise, in local coordinates.</summary>
    public ReadOnlySpan<Vector2> GetPart(int index) => _parts[index];

    internal override void WriteWorldShape(WorldShapes shapes, int slot, in Affine2 toWorld)
    {
        if (_parts.Length == 0)
        {
            shapes.SetEmpty(slot);
            return;
        }
        shapes.BeginPolygon(slot);
        for (int i = 0; i < _parts.Length; i++) shapes.AddPart(slot, _parts[i], Offset, toWorld);
        shapes.EndPolygon(slot);
    }
}
