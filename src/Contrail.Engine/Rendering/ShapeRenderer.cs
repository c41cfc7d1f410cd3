using System.Numerics;

namespace Contrail.Engine.Rendering;

/// <summary>A flat shape in the x/y plane of its object: circle, ring, rectangle or convex polygon.</summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Kind { get; set; } = ShapeKind.Circle;
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height (circle: diameter in x).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Ring thickness as a fraction of the radius.</summary>
    public float Thickness { get; set; } = 0.15f;

    /// <summary>Outline of a polygon in local units, counter-clockwise.</summary>
    public Vector2[]? Points { get; set; }
}
