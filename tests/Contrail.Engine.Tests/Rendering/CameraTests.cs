/*
 * Checks an orthographic camera's conversions between viewport, world and screen points, there and
 * back, for a tall and a wide screen. The camera sits off the origin, so a conversion that ignored
 * its position would fail.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Engine.Tests.Core;

namespace Contrail.Engine.Tests.Rendering;

public class CameraTests
{
    [Theory]
    [InlineData(540f, 960f, 0f, 0f, -5.625f, -10f)]
    [InlineData(540f, 960f, 1f, 1f, 5.625f, 10f)]
    [InlineData(1200f, 600f, 0f, 1.15f, -20f, 13f)]
    [InlineData(1200f, 600f, 0.5f, 0.5f, 0f, 0f)]
    public void View_points_map_to_the_world_around_the_camera_with_the_origin_at_the_bottom_left(
        float width, float height, float vx, float vy, float wx, float wy)
    {
        var host = TestWorlds.Create();
        host.World.Drawing.ScreenWidth = width;
        host.World.Drawing.ScreenHeight = height;
        var go = host.World.CreateObject("camera");
        go.Transform.LocalPosition = new Vector3(3f, -4f, 20f);
        // The size is half the view's height: at 540 by 960 the half width is 10 * 540 / 960 =
        // 5.625, and on any screen vy = 1.15 gives (1.15 - 0.5) * 20 = 13.
        var cam = new Camera { OrthographicSize = 10f };
        go.AttachComponent(cam);

        var world = cam.ViewportToWorldPoint(new Vector3(vx, vy, 0f));
        Assert.Equal(wx + 3f, world.X, 0.001f);
        Assert.Equal(wy - 4f, world.Y, 0.001f);
        var back = cam.WorldToViewportPoint(world);
        Assert.Equal(vx, back.X, 0.001f);
        Assert.Equal(vy, back.Y, 0.001f);
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(vx * width, screen.X, 0.01f);
        Assert.Equal(vy * height, screen.Y, 0.01f);
        Assert.Equal(world.X, cam.ScreenToWorldPoint(screen).X, 0.001f);
        // Attaching the world's only camera is enough to make it the main one.
        Assert.Same(cam, host.World.MainCamera);
    }
}
