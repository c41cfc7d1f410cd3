using System.Numerics;
using Contrail.Engine.Core;

namespace Contrail.Engine.Rendering;

/// <summary>
/// A camera looking down -z. The main one is orthographic over the x/y plane; view coordinates run from (0, 0)
/// at the bottom-left of the view to (1, 1) at the top-right, screen pixels from the bottom-left too.
/// </summary>
public sealed class Camera : Component
{
    public bool IsMain { get; set; } = true;
    public bool Orthographic { get; set; } = true;

    /// <summary>Half the visible world height of an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 10f;

    /// <summary>Vertical field of view in degrees of a perspective camera.</summary>
    public float FieldOfView { get; set; } = 40f;

    public Color BackgroundColor { get; set; } = Color.FromHex(0x6EC6F0);
    public bool ClearsBackground { get; set; } = true;

    /// <summary>Cameras draw in increasing depth.</summary>
    public int Depth { get; set; }

    /// <summary>Part of the window this camera draws into, in view units (x, y, width, height from the bottom-left).</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Perspective target, for cameras that look at models.</summary>
    public Vector3 LookAt { get; set; }

    /// <summary>
    /// When set, the camera draws over the canvases whose sort order is below this value and under the others,
    /// so a screen can show 3D models between its backdrop and its controls; when not set it draws under
    /// every canvas.
    /// </summary>
    public int? DrawBeforeCanvasOrder { get; set; }

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Window pixel size the camera converts for; the host keeps it current.</summary>
    public float PixelWidth => World.Drawing.ScreenWidth * Viewport.Z;
    public float PixelHeight => World.Drawing.ScreenHeight * Viewport.W;

    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    public float ViewHeight => OrthographicSize * 2f;
    public float ViewWidth => ViewHeight * Aspect;

    public Vector3 ViewportToWorldPoint(Vector3 view)
    {
        var p = Transform.Position;
        float x = p.X + (view.X - 0.5f) * ViewWidth;
        float y = p.Y + (view.Y - 0.5f) * ViewHeight;
        return new Vector3(x, y, view.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Transform.Position;
        return new Vector3((world.X - p.X) / ViewWidth + 0.5f, (world.Y - p.Y) / ViewHeight + 0.5f, world.Z);
    }

    /// <summary>Screen pixels measured from the bottom-left of the window.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float vx = (screen.X / World.Drawing.ScreenWidth - Viewport.X) / Viewport.Z;
        float vy = (screen.Y / World.Drawing.ScreenHeight - Viewport.Y) / Viewport.W;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3((v.X * Viewport.Z + Viewport.X) * World.Drawing.ScreenWidth,
            (v.Y * Viewport.W + Viewport.Y) * World.Drawing.ScreenHeight, world.Z);
    }

    internal override void OnBecameLive() => World.Drawing.Add(this);
    internal override void OnBecameDormant() => World.Drawing.Remove(this);
}
