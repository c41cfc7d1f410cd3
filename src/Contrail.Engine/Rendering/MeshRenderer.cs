namespace Contrail.Engine.Rendering;

/// <summary>Draws a vertex-coloured mesh with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>Multiplied with the vertex colours; alpha below 1 draws it translucent.</summary>
    public Color Tint { get; set; } = Color.White;
}
