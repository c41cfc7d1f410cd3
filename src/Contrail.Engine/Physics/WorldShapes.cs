using System.Numerics;
using Contrail.Engine.Core;

namespace Contrail.Engine.Physics;

/// <summary>
/// Every live collider's shape in world x/y, rebuilt each step from the transforms into arrays that only grow,
/// so that moving objects by placement is seen at the next step and no step allocates.
/// </summary>
internal sealed class WorldShapes
{
    private SlotShape[] _slots = new SlotShape[64];
    private PartShape[] _parts = new PartShape[64];
    private Vector2[] _vertices = new Vector2[256];
    private int _partCount;
    private int _vertexCount;

    public ref SlotShape Slot(int slot) => ref _slots[slot];

    public ref PartShape Part(int part) => ref _parts[part];

    public ReadOnlySpan<Vector2> Vertices(in PartShape part) => new(_vertices, part.VertexStart, part.VertexCount);

    /// <summary>
    /// Asks for what a test of <paramref name="slot"/> reads, one hop of the chain at a time: its shape at
    /// <paramref name="hop"/> 0, the first of its parts at 1 (its shape has arrived by then), and that part's
    /// corners at 2. The narrow phase meets the higher slot of each pair anywhere in memory.
    /// </summary>
    public void PrefetchForTest(int slot, int hop)
    {
        ref var s = ref _slots[slot];
        if (hop == 0)
        {
            MemoryHint.Prefetch(ref s);
            return;
        }
        if (s.Kind != WorldShapeKind.Polygon || s.PartCount == 0 || (uint)s.PartStart >= (uint)_partCount) return;
        ref var part = ref _parts[s.PartStart];
        if (hop == 1) MemoryHint.Prefetch(ref part);
        else if ((uint)part.VertexStart < (uint)_vertexCount) MemoryHint.Prefetch(ref _vertices[part.VertexStart]);
    }

    public void BeginStep(int slotCount)
    {
        if (_slots.Length < slotCount) Array.Resize(ref _slots, Math.Max(slotCount, _slots.Length * 2));
        _partCount = 0;
        _vertexCount = 0;
    }

    public void SetEmpty(int slot)
    {
        ref var s = ref _slots[slot];
        s.Kind = WorldShapeKind.Empty;
        s.PartCount = 0;
    }

    public void SetCircle(int slot, Vector2 centre, float radius)
    {
        ref var s = ref _slots[slot];
        if (!(float.IsFinite(centre.X) && float.IsFinite(centre.Y) && float.IsFinite(radius)) || radius < 0f)
        {
            SetEmpty(slot);
            return;
        }
        s.Kind = WorldShapeKind.Circle;
        s.Centre = centre;
        s.Radius = radius;
        s.PartCount = 0;
        s.MinX = centre.X - radius;
        s.MinY = centre.Y - radius;
        s.MaxX = centre.X + radius;
        s.MaxY = centre.Y + radius;
    }

    public void BeginPolygon(int slot)
    {
        ref var s = ref _slots[slot];
        s.Kind = WorldShapeKind.Polygon;
        s.PartStart = _partCount;
        s.PartCount = 0;
        s.MinX = s.MinY = float.PositiveInfinity;
        s.MaxX = s.MaxY = float.NegativeInfinity;
    }

    /// <summary>Adds one convex part, given in local coordinates, to the polygon begun last.</summary>
    public void AddPart(int slot, ReadOnlySpan<Vector2> local, Vector2 offset, in Affine2 toWorld)
    {
        int n = local.Length;
        if (n == 0) return;
        if (_vertexCount + n > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertexCount + n, _vertices.Length * 2));
        if (_partCount == _parts.Length) Array.Resize(ref _parts, _parts.Length * 2);
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        int start = _vertexCount;
        for (int i = 0; i < n; i++)
        {
            var w = toWorld.Apply(local[i] + offset);
            _vertices[start + i] = w;
            minX = MathF.Min(minX, w.X);
            minY = MathF.Min(minY, w.Y);
            maxX = MathF.Max(maxX, w.X);
            maxY = MathF.Max(maxY, w.Y);
        }
        // A part with a non-finite corner is left out rather than poisoning the bounds.
        if (!(float.IsFinite(minX) && float.IsFinite(minY) && float.IsFinite(maxX) && float.IsFinite(maxY))) return;
        _vertexCount += n;
        ref var p = ref _parts[_partCount++];
        p.VertexStart = start;
        p.VertexCount = n;
        p.MinX = minX;
        p.MinY = minY;
        p.MaxX = maxX;
        p.MaxY = maxY;
        ref var s = ref _slots[slot];
        s.PartCount++;
        s.MinX = MathF.Min(s.MinX, minX);
        s.MinY = MathF.Min(s.MinY, minY);
        s.MaxX = MathF.Max(s.MaxX, maxX);
        s.MaxY = MathF.Max(s.MaxY, maxY);
    }

    /// <summary>Closes the polygon begun last; one without any part has no shape.</summary>
    public void EndPolygon(int slot)
    {
        if (_slots[slot].PartCount == 0) SetEmpty(slot);
    }
}
