using System.Numerics;
using Contrail.Engine.Rendering;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Draws live particles as small spinning squares in world space, alpha blended: colour and size go from the
/// start to the end values over each particle's life (each keeps its own random share of the size).
/// </summary>
public static class ParticleDrawer
{
    public static void Draw(ParticleSystem system, uint whiteTexture)
    {
        var particles = system.Particles;
        if (particles.Length == 0) return;
        var startColor = system.StartColor;
        var endColor = system.EndColor;
        float startSize = system.StartSize;
        float endSize = system.EndSize;

        FlatBatch.Begin(whiteTexture);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float t = ParticleSystem.LifeFraction(p);
            var color = new EngineColorBytes(Color.Lerp(startColor, endColor, t));
            if (color.IsInvisible) continue;
            float share = startSize > 1e-6f ? p.Size / startSize : 1f;
            float half = 0.5f * share * (startSize + (endSize - startSize) * t);
            if (half <= 0f) continue;
            var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
            var ax = new Vector3(cos * half, sin * half, 0f);
            var ay = new Vector3(-sin * half, cos * half, 0f);
            var c = p.Position;
            color.Apply();
            FlatBatch.Quad(c - ax - ay, c + ax - ay, c + ax + ay, c - ax + ay);
        }
        FlatBatch.End();
    }
}
