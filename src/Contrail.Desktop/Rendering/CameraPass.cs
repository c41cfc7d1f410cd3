using System.Numerics;
using Raylib_cs;
using EngineCamera = Contrail.Engine.Rendering.Camera;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Points rlgl at one camera: its viewport and scissor (GL counts from the bottom-left, as the engine does),
/// its background, its projection and its view, and puts raylib's 2D state back afterwards.
/// An orthographic camera sits at +z looking down -z at the x/y plane with +y up; its depth range reaches
/// <see cref="EngineCamera.FarClip"/> both in front and behind, so its own z never clips the scene.
/// A perspective camera looks from its position at <see cref="EngineCamera.LookAt"/>.
/// </summary>
public sealed class CameraPass
{
    private Matrix4x4 _savedProjection;
    private Matrix4x4 _savedModelView;
    private bool _scissor;
    private bool _orthographic;
    private Vector2 _viewMin;
    private Vector2 _viewMax;

    /// <summary>Screen pixels per world unit of an orthographic camera; 0 for a perspective one.</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>Sets up the camera; false when its viewport covers no pixel.</summary>
    public bool Begin(EngineCamera camera, int framebufferWidth, int framebufferHeight)
    {
        var v = camera.Viewport;
        int x0 = Math.Clamp((int)MathF.Round(v.X * framebufferWidth), 0, framebufferWidth);
        int y0 = Math.Clamp((int)MathF.Round(v.Y * framebufferHeight), 0, framebufferHeight);
        int x1 = Math.Clamp((int)MathF.Round((v.X + v.Z) * framebufferWidth), 0, framebufferWidth);
        int y1 = Math.Clamp((int)MathF.Round((v.Y + v.W) * framebufferHeight), 0, framebufferHeight);
        int w = x1 - x0;
        int h = y1 - y0;
        if (w <= 0 || h <= 0) return false;

        Rlgl.DrawRenderBatchActive();
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelView = Rlgl.GetMatrixModelview();

        Rlgl.Viewport(x0, y0, w, h);
        _scissor = w != framebufferWidth || h != framebufferHeight;
        if (_scissor)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, w, h);
        }
        ClearViewport(camera);

        _orthographic = camera.Orthographic;
        if (_orthographic)
        {
            var centre = camera.Transform.Position;
            var half = new Vector2(camera.OrthographicSize * w / h, camera.OrthographicSize);
            _viewMin = new Vector2(centre.X, centre.Y) - half;
            _viewMax = new Vector2(centre.X, centre.Y) + half;
            PixelsPerUnit = camera.OrthographicSize > 0f ? h / (2f * camera.OrthographicSize) : 0f;
        }
        else
        {
            PixelsPerUnit = 0f;
        }

        Rlgl.SetMatrixProjection(Projection(camera, (float)w / h));
        Rlgl.SetMatrixModelView(View(camera));
        Rlgl.EnableDepthTest();
        return true;
    }

    /// <summary>Whether a sphere in world space can show in the view: only orthographic views are checked.</summary>
    public bool MayShow(Vector3 centre, float radius)
    {
        if (!_orthographic) return true;
        return centre.X + radius >= _viewMin.X && centre.X - radius <= _viewMax.X &&
               centre.Y + radius >= _viewMin.Y && centre.Y - radius <= _viewMax.Y;
    }

    /// <summary>Restores raylib's 2D state; the batch must already be flushed.</summary>
    public void End(int framebufferWidth, int framebufferHeight)
    {
        Rlgl.DisableDepthTest();
        if (_scissor) Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        Rlgl.SetMatrixProjection(_savedProjection);
        Rlgl.SetMatrixModelView(_savedModelView);
    }

    private static void ClearViewport(EngineCamera camera)
    {
        if (camera.ClearsBackground)
        {
            var c = camera.BackgroundColor;
            Rlgl.ClearColor(c.Rb, c.Gb, c.Bb, c.Ab);
            Rlgl.ClearScreenBuffers();
            return;
        }
        // Depth alone: an overlay camera must not be hidden by what the cameras before it drew.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private static Matrix4x4 Projection(EngineCamera camera, float aspect)
    {
        if (camera.Orthographic)
        {
            double top = camera.OrthographicSize;
            double right = top * aspect;
            return Raymath.MatrixOrtho(-right, right, -top, top, -camera.FarClip, camera.FarClip);
        }
        double near = Math.Max(1e-4, camera.NearClip);
        double far = Math.Max(near * 2, camera.FarClip);
        return Raymath.MatrixPerspective(camera.FieldOfView * (Math.PI / 180.0), aspect, near, far);
    }

    private static Matrix4x4 View(EngineCamera camera)
    {
        var eye = camera.Transform.Position;
        if (camera.Orthographic) return Raymath.MatrixLookAt(eye, eye - Vector3.UnitZ, Vector3.UnitY);
        var target = camera.LookAt;
        var forward = target - eye;
        if (forward.LengthSquared() < 1e-10f) target = eye - Vector3.UnitZ;
        // Looking straight up or down, +y cannot be the up direction.
        var up = MathF.Abs(Vector3.Normalize(target - eye).Y) > 0.999f ? -Vector3.UnitZ : Vector3.UnitY;
        return Raymath.MatrixLookAt(eye, target, up);
    }
}
