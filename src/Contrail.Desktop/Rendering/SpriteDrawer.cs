using System.Numerics;
using Contrail.Engine.Rendering;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>Draws a sprite as a textured quad centred in its object's plane.</summary>
public static class SpriteDrawer
{
    public static void Draw(SpriteRenderer sprite, in Matrix4x4 localToWorld, TextureCache textures)
    {
        var source = sprite.Sprite;
        var size = sprite.Size;
        if (source is null || size.X <= 0f || size.Y <= 0f) return;
        var gpu = textures.Get(source.Texture);
        var plane = new ObjectPlane(localToWorld);
        float hw = size.X * 0.5f;
        float hh = size.Y * 0.5f;
        FlatBatch.Begin(gpu.Id);
        FlatBatch.Color(sprite.Color);
        // Texture rows run from the top, so v = 0 is the quad's top edge.
        Rlgl.TexCoord2f(0f, 1f);
        FlatBatch.Vertex(plane.At(-hw, -hh));
        Rlgl.TexCoord2f(1f, 1f);
        FlatBatch.Vertex(plane.At(hw, -hh));
        Rlgl.TexCoord2f(1f, 0f);
        FlatBatch.Vertex(plane.At(hw, hh));
        Rlgl.TexCoord2f(0f, 0f);
        FlatBatch.Vertex(plane.At(-hw, hh));
        FlatBatch.End();
    }
}
