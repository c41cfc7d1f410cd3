/*
 * Records the object's recent positions in a fixed ring buffer, which a backend can read through
 * GetPoint. LateUpdate drops expired points from the old end, then moves the newest point or
 * appends another. _head is the next slot to write and _count the number held, so the oldest point
 * sits _count slots behind _head, wrapped.
 */
using System.Numerics;

namespace Contrail.Engine.Rendering;

/// <summary>A ribbon left behind a moving object: points older than <see cref="Lifetime"/> fade out.</summary>
public sealed class TrailRenderer : Renderer
{
    public const int Capacity = 256;

    [NonSerialized] private readonly Vector3[] _points = new Vector3[Capacity];
    [NonSerialized] private readonly float[] _times = new float[Capacity];
    [NonSerialized] private int _head;
    [NonSerialized] private int _count;

    public float Lifetime { get; set; } = 0.6f;
    public float StartWidth { get; set; } = 0.25f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Shortest distance between recorded points.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public bool Emitting { get; set; } = true;

    public int PointCount => _count;

    /// <summary>The i-th point from the oldest, with its age in seconds.</summary>
    public Vector3 GetPoint(int i, out float age)
    {
        // The added capacity keeps the left side of % from going negative: with _head 2, _count 5
        // and i 0, 509 % 256 gives slot 253.
        int idx = (_head - _count + i + Capacity * 2) % Capacity;
        age = (float)(World.Time.Time - _times[idx]);
        return _points[idx];
    }

    public void Clear()
    {
        _count = 0;
    }

    protected internal override void OnEnable() => Clear();

    protected internal override void LateUpdate()
    {
        float now = (float)World.Time.Time;
        while (_count > 0)
        {
            int oldest = (_head - _count + Capacity) % Capacity;
            if (now - _times[oldest] <= Lifetime) break;
            _count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0)
        {
            int last = (_head - 1 + Capacity) % Capacity;
            if (Vector3.DistanceSquared(_points[last], p) < MinVertexDistance * MinVertexDistance)
            {
                // The newest point follows the object so the ribbon always reaches it.
                if (_count > 1)
                {
                    _points[last] = p;
                    _times[last] = now;
                    return;
                }
            }
        }
        // In a full buffer _head stands on the oldest point, so this overwrites it and _count
        // stays at Capacity.
        _points[_head] = p;
        _times[_head] = now;
        _head = (_head + 1) % Capacity;
        if (_count < Capacity) _count++;
    }
}
