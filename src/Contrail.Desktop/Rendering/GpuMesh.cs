namespace Contrail.Desktop.Rendering;

/// <summary>The GPU copy of an engine mesh, kept in <see cref="Contrail.Engine.Rendering.Mesh.BackendHandle"/>.</summary>
public sealed class GpuMesh
{
    internal GpuMesh(Raylib_cs.Mesh mesh) => Mesh = mesh;

    /// <summary>The uploaded raylib mesh: non-indexed triangles with byte vertex colours.</summary>
    public Raylib_cs.Mesh Mesh { get; }
}
