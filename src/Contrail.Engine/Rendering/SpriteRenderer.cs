using System.Numerics;

namespace Contrail.Engine.Rendering;

/// <summary>A sprite drawn flat in the x/y plane of its object, centred, at a size in world units.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
}
