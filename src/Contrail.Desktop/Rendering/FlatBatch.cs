using System.Numerics;
using Raylib_cs;
using EngineColor = Contrail.Engine.Rendering.Color;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Adds flat geometry to rlgl's batch. Everything goes in as quads (a triangle is a quad with a repeated
/// corner), so shapes, trails, particles and sprites of one texture share one draw call, and because rlgl
/// drops a draw's texture when the primitive mode changes while its fresh draws start as quads.
/// </summary>
public static class FlatBatch
{
    public static void Begin(uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
    }

    public static void End() => Rlgl.End();

    public static void Color(in EngineColor c) => Rlgl.Color4ub(c.Rb, c.Gb, c.Bb, c.Ab);

    public static void Color(byte r, byte g, byte b, byte a) => Rlgl.Color4ub(r, g, b, a);

    public static void Vertex(in Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    public static void Quad(in Vector3 a, in Vector3 b, in Vector3 c, in Vector3 d)
    {
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }
}
