using System.Numerics;
using Contrail.Game.Player;

namespace Contrail.Game.Tests.Player;

public class JoystickTests
{
    // At the headless window's 540 x 960 the canvas scale is one half: the stick's 440-unit square, 96 units
    // (5 % of the height) above the bottom, spans x 160..380 and y 48..268 in screen pixels from the
    // bottom-left, centred on (270, 158). The stick is on screen only while a run plays.
    private static readonly Vector2 Centre = new(270f, 158f);
    private const float Half = 110f;

    public static TheoryData<float, float, float, float> Drags => new()
    {
        { 1f, 0f, 1f, 0f },
        { -1f, 0f, -1f, 0f },
        { 0f, 1f, 0f, 1f },
        { 0.5f, -0.5f, 0.5f, -0.5f },
        { 1f, 1f, 0.7071f, 0.7071f },
        { 3f, 0f, 1f, 0f },
        { -2f, -2f, -0.7071f, -0.7071f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_press_maps_the_square_onto_the_unit_disc_and_the_knob_stays_within_a_third(float fx, float fy,
        float ex, float ey)
    {
        var h = GameHarness.Start(startAtOnce: true);
        var stick = h.Player.virtualJoystick!;
        // The press starts inside; the drag may leave the square.
        h.World.Input.SetPointer(Centre + new Vector2(Half * 0.1f, 0f), held: true);
        h.Step();
        h.World.Input.SetPointer(Centre + new Vector2(fx, fy) * Half, held: true);
        h.Step();
        Assert.Equal(ex, stick.InputDirection.X, 0.01f);
        Assert.Equal(ey, stick.InputDirection.Y, 0.01f);
        var knob = stick.joystickImg!.RectTransform.AnchoredPosition;
        float size = stick.backgroundImg!.RectTransform.Size.X;
        Assert.Equal(ex * size / 3f, knob.X, 0.5f);
        Assert.Equal(ey * size / 3f, knob.Y, 0.5f);
        Assert.InRange(MathF.Abs(knob.X), 0f, size / 3f + 0.01f);
    }

    [Fact]
    public void A_press_without_movement_steers_at_once_and_a_release_centres_the_stick()
    {
        var h = GameHarness.Start(startAtOnce: true);
        var stick = h.Player.virtualJoystick!;
        h.World.Input.SetPointer(Centre + new Vector2(0f, Half), held: true);
        h.Step();
        Assert.Equal(new Vector2(0f, 1f), stick.InputDirection);
        h.World.Input.SetPointer(Centre + new Vector2(0f, Half), held: false);
        h.Step();
        Assert.Equal(Vector2.Zero, stick.InputDirection);
        Assert.Equal(Vector2.Zero, stick.joystickImg!.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Keys_steer_in_eight_directions_while_the_stick_is_not_touched()
    {
        var h = GameHarness.Start(startAtOnce: true);
        var stick = h.Player.virtualJoystick!;
        h.World.Input.SetKey(Contrail.Engine.Input.Key.Right, true);
        h.World.Input.SetKey(Contrail.Engine.Input.Key.Up, true);
        h.Step();
        Assert.Equal(0.7071f, stick.InputDirection.X, 0.001f);
        Assert.Equal(0.7071f, stick.InputDirection.Y, 0.001f);
        h.World.Input.SetPointer(Centre + new Vector2(-Half, 0f), held: true);
        h.Step();
        Assert.Equal(new Vector2(-1f, 0f), stick.InputDirection); // a finger wins over keys
    }
}
