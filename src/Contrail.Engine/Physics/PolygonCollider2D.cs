using System.Numerics;
using Contrail.Engine.Core;

namespace Contrail.Engine.Physics;

/// <summary>
/// A trigger area with any simple outline, clockwise or counter-clockwise. A concave outline is split into
/// convex parts when it is set; an outline without area has no parts and touches nothing.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = Array.Empty<Vector2>();
    // The parts' corners one after another, and where each part ends: two arrays for the physics step to reach
    // each step, however many parts, rather than one per part.
    private Vector2[] _corners = Array.Empty<Vector2>();
    private int[] _partEnds = Array.Empty<int>();

    /// <summary>The outline in the object's local plane. Set it again to change it: the parts are worked out on set.</summary>
    public Vector2[] Points
    {
        get => _points;
        set
        {
            _points = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone();
            var parts = ConvexDecomposition.Split(_points);
            int total = 0;
            foreach (var part in parts) total += part.Length;
            _corners = new Vector2[total];
            _partEnds = new int[parts.Length];
            int end = 0;
            for (int i = 0; i < parts.Length; i++)
            {
                parts[i].CopyTo(_corners, end);
                end += parts[i].Length;
                _partEnds[i] = end;
            }
        }
    }

    public int PartCount => _partEnds.Length;

    /// <summary>Starts loading the arrays the physics step reads from this collider.</summary>
    internal void PrefetchShapeData()
    {
        MemoryHint.Prefetch(_corners);
        MemoryHint.Prefetch(_partEnds);
    }

    /// <summary>One convex part of the outline, counter-clockwise, in local coordinates.</summary>
    public ReadOnlySpan<Vector2> GetPart(int index)
    {
        int start = index == 0 ? 0 : _partEnds[index - 1];
        return new ReadOnlySpan<Vector2>(_corners, start, _partEnds[index] - start);
    }

    internal override void WriteWorldShape(WorldShapes shapes, int slot, in Affine2 toWorld)
    {
        var ends = _partEnds;
        if (ends.Length == 0)
        {
            shapes.SetEmpty(slot);
            return;
        }
        var corners = new ReadOnlySpan<Vector2>(_corners);
        var offset = Offset;
        shapes.BeginPolygon(slot);
        for (int i = 0, start = 0; i < ends.Length; start = ends[i], i++) shapes.AddPart(slot, corners[start..ends[i]], offset, toWorld);
        shapes.EndPolygon(slot);
    }
}
