/*
 * Feeds pointer, key and gamepad input to a headless run and checks the direction the virtual
 * stick reports, where its knob and ring stand, and how the aircraft turns. Input is set on the
 * world first and takes effect at the next step, so each change is followed by a step before it is
 * checked. Pointer positions are screen pixels from the bottom-left, while knob positions are
 * canvas units.
 */
using System.Numerics;
using Contrail.Game.Player;

namespace Contrail.Game.Tests.Player;

public class JoystickTests
{
    // At the headless window's 540 x 960 the canvas scale is one half: the stick's 440-unit square, 96 units
    // (5 % of the height) above the bottom, spans x 160..380 and y 48..268 in screen pixels from the
    // bottom-left, centred on (270, 158). The stick is on screen only while a run plays.
    private static readonly Vector2 Centre = new(270f, 158f);
    /// <summary>
    /// Half the side of the square in pixels: 440 units at scale one half are 220 pixels, and half
    /// of that is 110. A drag of Half from the centre is therefore full deflection.
    /// </summary>
    private const float Half = 110f;

    /// <summary>
    /// Drag in multiples of Half, then the expected direction. Vectors longer than 1 are shortened
    /// to length 1: (1, 1) has length 1.414 and becomes (0.7071, 0.7071), while (0.5, -0.5) has
    /// length 0.707 and stays as it is.
    /// </summary>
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
        // The knob moves by the direction times a third of the square's side, so full deflection
        // on a 440-unit square is about 146.7 units.
        Assert.Equal(ex * size / 3f, knob.X, 0.5f);
        Assert.Equal(ey * size / 3f, knob.Y, 0.5f);
        Assert.InRange(MathF.Abs(knob.X), 0f, size / 3f + 0.01f);
    }

    [Fact]
    public void A_press_without_movement_steers_at_once_and_a_release_centres_the_stick()
    {
        var h = GameHarness.Start(startAtOnce: true);
        var stick = h.Player.virtualJoystick!;
        // The top edge of the resting square. A press inside the square counts from the square's
        // centre, so it steers without a drag.
        h.World.Input.SetPointer(Centre + new Vector2(0f, Half), held: true);
        h.Step();
        Assert.Equal(new Vector2(0f, 1f), stick.InputDirection);
        // Only the held flag changes, so the centring comes from the release and not from the
        // position.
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
        // Two keys give (1, 1), which is scaled to length 1, so a diagonal steers no harder than a
        // single key.
        h.Step();
        Assert.Equal(0.7071f, stick.InputDirection.X, 0.001f);
        Assert.Equal(0.7071f, stick.InputDirection.Y, 0.001f);
        h.World.Input.SetPointer(Centre + new Vector2(-Half, 0f), held: true);
        h.Step();
        Assert.Equal(new Vector2(-1f, 0f), stick.InputDirection); // a finger wins over keys
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void A_key_straight_back_turns_the_aircraft_at_once_towards_the_side_of_its_last_turn(float lastTurn)
    {
        var h = GameHarness.Start();
        h.Play();
        var player = h.Player;
        // A short turn first, to one side, then straight on.
        h.Player.virtualJoystick!.ExternalDirection = new Vector2(lastTurn > 0 ? 0.3f : -0.3f, 1f);
        h.Step(10);
        h.Player.virtualJoystick.ExternalDirection = Vector2.Zero;
        float start = player.Transform.RotationZ;
        float radians = start * MathF.PI / 180f;
        // A heading of r degrees points along (-sin r, cos r), so this is its exact opposite. At r
        // = 0 it is (0, -1).
        var back = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
        // The gamepad pointing exactly opposite the heading.
        h.World.Input.GamepadStick = back;
        h.StepSeconds(0.5);
        float turned = Wrap(player.Transform.RotationZ - start);
        Assert.True(MathF.Abs(turned) > 20f, $"turned {turned} degrees in half a second");
        // A positive steering value turns clockwise: negative degrees.
        Assert.Equal(lastTurn > 0 ? -1 : 1, MathF.Sign(turned));
    }

    [Fact]
    public void A_finger_on_the_stick_straight_back_keeps_the_law_and_does_not_turn()
    {
        var h = GameHarness.Start();
        h.Play();
        // The bottom edge of the square gives (0, -1), straight against the starting heading. Keys
        // and gamepad get a side chosen for them here, but a finger does not.
        h.World.Input.SetPointer(Centre + new Vector2(0f, -Half), held: true);
        h.StepSeconds(0.5);
        Assert.Equal(0f, Wrap(h.Player.Transform.RotationZ), 0.01f);
    }

    /// <summary>
    /// Brings an angle into -180 to 180, both ends included. The remainder keeps the sign of its
    /// input, so both corrections are needed: 350 becomes -10 and -190 becomes 170.
    /// </summary>
    internal static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    [Fact]
    public void A_press_anywhere_in_the_play_area_brings_the_ring_under_it_and_a_drag_from_there_steers()
    {
        var h = GameHarness.Start(startAtOnce: true);
        var stick = h.Player.virtualJoystick!;
        var ring = stick.backgroundImg!.RectTransform;
        var home = ring.ScreenRect;
        // Well outside the resting square, which ends at x 380 and y 268, so the ring has to move
        // to the finger.
        var press = new Vector2(400f, 700f);
        h.World.Input.SetPointer(press, held: true);
        h.Step();
        Assert.Equal(press.X, ring.ScreenRect.Center.X, 0.5f);
        Assert.Equal(press.Y, ring.ScreenRect.Center.Y, 0.5f);
        // The ring is now centred on the press, so there is no deflection until the finger moves.
        Assert.Equal(Vector2.Zero, stick.InputDirection);
        h.World.Input.SetPointer(press + new Vector2(-Half, 0f), held: true);
        h.Step(2);
        Assert.Equal(-1f, stick.InputDirection.X, 0.01f);
        // The ring stays where the press began and does not follow the drag. Otherwise the
        // deflection would shrink.
        Assert.Equal(press.X, ring.ScreenRect.Center.X, 0.5f);
        Assert.True(h.Player.rotateAmount < 0f, "a drag to the left turns a +y heading anticlockwise");
        h.World.Input.SetPointer(press, held: false);
        h.Step();
        Assert.Equal(Vector2.Zero, stick.InputDirection);
        Assert.Equal(home, ring.ScreenRect);
    }
}
