/*
 * Checks in several window shapes and flight directions that a coin on the aircraft is credited
 * and that the camera's view stays within a fixed reach. Ghost mode keeps hazards from ending the
 * run.
 */
using System.Numerics;
using Contrail.Game.Progression;
using static Contrail.Game.Tests.Player.ContactFixture;

namespace Contrail.Game.Tests.Player;

public class ViewBoundTests
{
    public static TheoryData<int, int, float> Windows => new()
    {
        { 540, 960, 0f }, { 540, 960, 180f }, { 540, 960, -90f },
        { 1920, 1080, 0f }, { 1920, 1080, 180f }, { 1920, 1080, -90f },
        { 3440, 1440, 0f }, { 3440, 1440, 180f }, { 3440, 1440, -90f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_coin_is_credited_in_every_window_shape_whichever_way_the_aircraft_flies(int width, int height, float heading)
    {
        var h = Quiet(ghost: true);
        h.World.Drawing.ScreenWidth = width;
        h.World.Drawing.ScreenHeight = height;
        h.Player.Transform.RotationZ = heading;
        float radians = heading * MathF.PI / 180f;
        // Steers along the heading already set, so the aircraft flies straight on: -90 degrees
        // gives (1, 0).
        h.Player.virtualJoystick!.ExternalDirection = new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
        h.Step(2);

        var coin = On(h, h.Game.coinTemplate!, new Vector2(0f, 0.5f));
        Assert.True(h.Host.StepUntil(() => !coin.ActiveSelf, 600));
        Assert.Equal(1, CoinManager.Instance!.Coins);

        var cam = h.World.MainCamera!;
        // The distance from the view's centre to a corner. With the limit of 16, a 1920 by 1080
        // window allows a size of about 7.84, while a portrait window of 540 by 960 reaches only
        // 12.6 at size 11.
        float halfDiagonal = cam.OrthographicSize * MathF.Sqrt(1f + cam.Aspect * cam.Aspect);
        Assert.True(halfDiagonal <= 16.001f, $"half-diagonal {halfDiagonal}");
        if (height > width) Assert.Equal(11f, cam.OrthographicSize);
    }
}
