using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Contrail.Engine.Rendering.Camera;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Draws the world's cameras and renderers with raylib, between BeginDrawing and the UI. Each live camera
/// (in depth order) clears its viewport and draws, in sorting order, the renderers on its layer: meshes with
/// DrawMesh (uploaded once), and shapes, trails, particles and sprites through rlgl's batch.
/// Nothing is allocated per frame once the meshes and textures are uploaded.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    /// <summary>Main cameras draw this layer; every other layer belongs to the non-main cameras (such as the
    /// perspective camera of the aircraft carousel).</summary>
    public const int MainLayer = 0;

    private readonly DrawOrder _order = new();
    private readonly RenderState _state = new();
    private readonly CameraPass _pass = new();
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures;
    private readonly bool _ownsTextures;
    private Material _material;
    private bool _hasMaterial;
    private uint _whiteTexture;

    /// <summary>Draws with the given texture cache (shared with the UI so a texture is uploaded once), or its own.</summary>
    public WorldRenderer(TextureCache? textures = null)
    {
        _ownsTextures = textures is null;
        _textures = textures ?? new TextureCache();
    }

    /// <summary>Whether a camera draws a renderer, by the layer rule above.</summary>
    public static bool Draws(EngineCamera camera, Renderer renderer) =>
        camera.IsMain ? renderer.Layer == MainLayer : renderer.Layer != MainLayer;

    /// <summary>Draws the cameras that go under every canvas.</summary>
    public void Draw(World world)
    {
        if (world.Drawing.Cameras.Count == 0)
        {
            // Between scenes there may be no camera: show black rather than the last frame's leftovers.
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        DrawCameras(world, false, 0, 0);
    }

    /// <summary>Draws the cameras set to draw before a canvas order in (<paramref name="after"/>, <paramref name="upTo"/>].</summary>
    public void DrawBetweenCanvases(World world, int after, int upTo)
    {
        if (world.Drawing.Cameras.Count > 0) DrawCameras(world, true, after, upTo);
    }

    private void DrawCameras(World world, bool betweenCanvases, int after, int upTo)
    {
        var cameras = world.Drawing.Cameras;
        bool any = false;
        for (int c = 0; c < cameras.Count && !any; c++)
        {
            var order = cameras[c].DrawBeforeCanvasOrder;
            any = betweenCanvases ? order is { } o && o > after && o <= upTo : order is null;
        }
        if (!any) return;
        EnsureResources();
        var renderers = _order.Update(world.Drawing.Renderers);
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            var canvasOrder = camera.DrawBeforeCanvasOrder;
            bool inStage = betweenCanvases ? canvasOrder is { } o && o > after && o <= upTo : canvasOrder is null;
            if (!inStage) continue;
            if (!camera.IsActiveAndEnabled || !_pass.Begin(camera, width, height)) continue;
            for (int i = 0; i < renderers.Length; i++)
            {
                var r = renderers[i];
                if (r is null || !r.IsActiveAndEnabled || !Draws(camera, r)) continue;
                DrawRenderer(r);
            }
            _state.Finish();
            _pass.End(width, height);
        }
    }

    private void DrawRenderer(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer mesh:
                DrawMesh(mesh);
                break;
            case ShapeRenderer shape:
            {
                var m = shape.Transform.LocalToWorld;
                if (!MayShow(m, Vector3.Zero, ShapeDrawer.LocalRadius(shape))) break;
                _state.EnterFlat();
                ShapeDrawer.Draw(shape, m, _whiteTexture, _pass.PixelsPerUnit);
                break;
            }
            case TrailRenderer trail:
                _state.EnterFlat();
                TrailDrawer.Draw(trail, _whiteTexture);
                break;
            case ParticleSystem particles:
                _state.EnterFlat();
                ParticleDrawer.Draw(particles, _whiteTexture);
                break;
            case SpriteRenderer sprite:
            {
                var m = sprite.Transform.LocalToWorld;
                if (!MayShow(m, Vector3.Zero, sprite.Size.Length() * 0.5f)) break;
                _state.EnterFlat();
                SpriteDrawer.Draw(sprite, m, _textures);
                break;
            }
        }
    }

    /// <summary>Uploads meshes ahead of their first draw, so that a model first seen in play costs that frame nothing.</summary>
    public void Preload(IEnumerable<Engine.Rendering.Mesh> meshes)
    {
        foreach (var mesh in meshes) _meshes.Get(mesh);
    }

        private unsafe void DrawMesh(MeshRenderer renderer)
    {
        var source = renderer.Mesh;
        if (source is null) return;
        var tint = new EngineColorBytes(renderer.Tint);
        if (tint.IsInvisible) return;
        var world = renderer.Transform.LocalToWorld;
        var centre = (source.BoundsMin + source.BoundsMax) * 0.5f;
        if (!MayShow(world, centre, (source.BoundsMax - source.BoundsMin).Length() * 0.5f)) return;
        var gpu = _meshes.Get(source);
        if (gpu is null) return;
        // A negative scale turns the mesh inside out; culling the other side keeps its outside visible.
        bool mirrored = Determinant3(world) < 0f;
        _state.EnterMesh(renderer.Tint.A >= 1f, mirrored);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = tint.ToRaylib();
        // raylib wants column vectors: System.Numerics matrices are its transpose.
        Raylib.DrawMesh(gpu.Mesh, _material, Matrix4x4.Transpose(world));
    }

    /// <summary>Skips what lies wholly outside an orthographic view, given a sphere in the object's local space.</summary>
    private bool MayShow(in Matrix4x4 m, Vector3 localCentre, float localRadius)
    {
        float sx = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float sy = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float sz = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        float scale = MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        return _pass.MayShow(Vector3.Transform(localCentre, m), localRadius * scale);
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) +
        m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    private void EnsureResources()
    {
        if (_hasMaterial) return;
        _material = Raylib.LoadMaterialDefault();
        _hasMaterial = true;
        _whiteTexture = Rlgl.GetTextureIdDefault();
    }

    public void Dispose()
    {
        _meshes.Dispose();
        if (_ownsTextures) _textures.Dispose();
        if (_hasMaterial)
        {
            Raylib.UnloadMaterial(_material);
            _hasMaterial = false;
        }
    }
}
