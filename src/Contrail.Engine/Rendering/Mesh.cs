using System.Numerics;
using Contrail.Engine.Assets;

namespace Contrail.Engine.Rendering;

/// <summary>
/// A triangle list with one colour per vertex. Triangles are not indexed so that each face can carry its
/// own baked light; they wind counter-clockwise seen from outside the model.
/// </summary>
public sealed class Mesh : IAsset
{
    public Mesh(string name, Vector3[] vertices, Color[] colors)
    {
        if (vertices.Length != colors.Length) throw new ArgumentException("one colour per vertex is needed", nameof(colors));
        if (vertices.Length % 3 != 0) throw new ArgumentException("vertices must form whole triangles", nameof(vertices));
        Name = name;
        Vertices = vertices;
        Colors = colors;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = vertices.Length == 0 ? Vector3.Zero : min;
        BoundsMax = vertices.Length == 0 ? Vector3.Zero : max;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Color[] Colors { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int TriangleCount => Vertices.Length / 3;

    /// <summary>Free slot for a backend to keep its GPU copy of this mesh.</summary>
    public object? BackendHandle { get; set; }
}
