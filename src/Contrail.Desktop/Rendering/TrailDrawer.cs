using System.Numerics;
using Contrail.Engine.Rendering;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Draws a trail as a ribbon through its world-space points, flat at their z: width and colour go from the
/// start values at the newest point to the end values at the trail's lifetime.
/// </summary>
public static class TrailDrawer
{
    public static void Draw(TrailRenderer trail, uint whiteTexture)
    {
        int n = trail.PointCount;
        if (n < 2) return;
        float lifetime = trail.Lifetime > 1e-6f ? trail.Lifetime : 1e-6f;
        var startColor = trail.StartColor;
        var endColor = trail.EndColor;

        var current = trail.GetPoint(0, out float age);
        var next = trail.GetPoint(1, out float nextAge);
        var previous = current;
        var side = new Vector3(0f, 1f, 0f);
        Vector3 lastLeft = default, lastRight = default;
        EngineColorBytes lastColor = default;

        FlatBatch.Begin(whiteTexture);
        for (int i = 0; i < n; i++)
        {
            // Direction through the point from its neighbours; a point on top of them keeps the last side.
            float dx = next.X - previous.X;
            float dy = next.Y - previous.Y;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            if (len > 1e-6f) side = new Vector3(-dy / len, dx / len, 0f);

            float t = Math.Clamp(age / lifetime, 0f, 1f);
            float half = 0.5f * (trail.StartWidth + (trail.EndWidth - trail.StartWidth) * t);
            var left = current + side * half;
            var right = current - side * half;
            var color = new EngineColorBytes(Color.Lerp(startColor, endColor, t));
            if (i > 0)
            {
                lastColor.Apply();
                FlatBatch.Vertex(lastLeft);
                FlatBatch.Vertex(lastRight);
                color.Apply();
                FlatBatch.Vertex(right);
                FlatBatch.Vertex(left);
            }
            lastLeft = left;
            lastRight = right;
            lastColor = color;

            previous = current;
            current = next;
            age = nextAge;
            if (i + 2 < n) next = trail.GetPoint(i + 2, out nextAge);
        }
        FlatBatch.End();
    }
}
