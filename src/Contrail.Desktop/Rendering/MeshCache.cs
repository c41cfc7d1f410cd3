using Raylib_cs;
using EngineMesh = Contrail.Engine.Rendering.Mesh;

namespace Contrail.Desktop.Rendering;

/// <summary>Uploads engine meshes to the GPU once and frees them with the window.</summary>
public sealed class MeshCache : IDisposable
{
    private readonly List<EngineMesh> _uploaded = new();

    /// <summary>The GPU copy of a mesh, uploading it on first use; null for an empty mesh.</summary>
    public GpuMesh? Get(EngineMesh mesh)
    {
        if (mesh.BackendHandle is GpuMesh gpu) return gpu;
        if (mesh.Vertices.Length == 0) return null;
        gpu = new GpuMesh(Upload(mesh));
        mesh.BackendHandle = gpu;
        _uploaded.Add(mesh);
        return gpu;
    }

    private static unsafe Raylib_cs.Mesh Upload(EngineMesh source)
    {
        int n = source.Vertices.Length;
        var mesh = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = n / 3 };
        // raylib frees these arrays in UnloadMesh, so they come from its allocator.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        var vertices = source.Vertices;
        var colors = source.Colors;
        for (int i = 0; i < n; i++)
        {
            var v = vertices[i];
            mesh.Vertices[i * 3] = v.X;
            mesh.Vertices[i * 3 + 1] = v.Y;
            mesh.Vertices[i * 3 + 2] = v.Z;
            var c = colors[i];
            mesh.Colors[i * 4] = c.Rb;
            mesh.Colors[i * 4 + 1] = c.Gb;
            mesh.Colors[i * 4 + 2] = c.Bb;
            mesh.Colors[i * 4 + 3] = c.Ab;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _uploaded)
        {
            if (mesh.BackendHandle is GpuMesh gpu) Raylib.UnloadMesh(gpu.Mesh);
            mesh.BackendHandle = null;
        }
        _uploaded.Clear();
    }
}
