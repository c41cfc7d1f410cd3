/*
 * Checks how a steering direction becomes turning, banking and movement, and that nothing moves
 * outside play. Tests set ExternalDirection on the stick, step the world and read the aircraft's
 * state. Signs matter throughout: a positive steering amount means a right turn, which is a
 * negative angular velocity and a falling RotationZ, since angles grow anticlockwise from straight
 * up.
 */
using System.Numerics;
using Contrail.Game.Run;

namespace Contrail.Game.Tests.Player;

public class SteeringTests
{
    /// <summary>
    /// A rotation of 15 degrees about +y takes +z to (sin 15, 0, cos 15), and the arctangent gives
    /// 15 back. Positive therefore means banked to the right.
    /// </summary>
    private static float BankDegrees(Quaternion q)
    {
        // Rotation about the model's nose (y) axis: how far its top (+z) leans towards +x.
        var top = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(top.X, top.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void At_the_start_of_a_run_the_aircraft_faces_up_and_flies_straight_up_at_its_speed()
    {
        var h = GameHarness.Start();
        h.Play();
        var start = h.Player.Transform.Position2D;
        h.StepSeconds(1.0);
        var moved = h.Player.Transform.Position2D - start;
        Assert.Equal(new Vector2(0f, 1f), h.Player.FlyingDirection);
        // The speed is 10 units a second. The margin of 0.5 allows for about three frames of 1/60
        // s.
        Assert.InRange(moved.Y, 9.5f, 10.5f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 1e-3f);
    }

    [Theory]
    [InlineData(1f, 0f, 1)]
    [InlineData(-1f, 0f, -1)]
    [InlineData(0f, -1f, 0)]
    public void A_stick_to_the_right_turns_clockwise_and_banks_right_and_one_opposite_the_heading_does_not_turn(
        float x, float y, int sign)
    {
        var h = GameHarness.Start();
        h.Play();
        h.Player.virtualJoystick!.ExternalDirection = new Vector2(x, y);
        h.Step();
        var p = h.Player;
        Assert.Equal(sign, MathF.Sign(p.rotateAmount));
        Assert.Equal(-sign, MathF.Sign(p.rigid!.AngularVelocity));
        // The bank is 15 degrees times the steering amount, so full steering leans the model by 15
        // degrees and none keeps it level.
        Assert.Equal(sign * 15f * MathF.Abs(p.rotateAmount), BankDegrees(p.playerCharacter!.Transform.LocalRotation), 0.01f);
        if (sign == 0)
        {
            // One frame could hide a slow drift, so the heading is checked again after a second.
            h.StepSeconds(1.0);
            Assert.Equal(0f, p.Transform.RotationZ, 0.01f);
        }
    }

    [Fact]
    public void Letting_go_keeps_the_last_direction_until_the_heading_matches_it()
    {
        var h = GameHarness.Start();
        h.Play();
        var stick = h.Player.virtualJoystick!;
        stick.ExternalDirection = new Vector2(1f, 0f);
        h.Step();
        // The stick was held for just one frame. The rest of the turn must come from the
        // remembered direction.
        stick.ExternalDirection = Vector2.Zero;
        h.StepSeconds(3.0);
        Assert.Equal(new Vector2(1f, 0f), h.Player.FlyingDirection);
        // Facing +x is a quarter turn clockwise from straight up. The steering amount fades to
        // nearly zero as the heading gets there.
        Assert.Equal(-90f, h.Player.Transform.RotationZ, 1f);
        Assert.InRange(MathF.Abs(h.Player.rotateAmount), 0f, 0.02f);
    }

    [Fact]
    public void Outside_play_neither_the_aircraft_nor_the_camera_moves()
    {
        var h = GameHarness.Start();
        var cam = h.World.MainCamera!;
        // The stick is held before play begins, so a standing aircraft shows that the game state
        // blocks it and not a lack of input.
        h.Player.virtualJoystick!.ExternalDirection = new Vector2(1f, 0f);
        var before = (h.Player.Transform.Position, cam.Transform.Position);
        h.StepSeconds(1.0);
        Assert.Equal(before, (h.Player.Transform.Position, cam.Transform.Position));
        Assert.Equal(GameState.Prepare, h.Game.GameState);

        h.Play();
        h.StepSeconds(1.0);
        Assert.Equal(h.Player.Transform.Position.X, cam.Transform.Position.X, 0.001f);
        Assert.Equal(h.Player.Transform.Position.Y, cam.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void Preparing_again_swaps_the_model_hidden_and_takes_its_turning_speed()
    {
        var h = GameHarness.Start();
        var old = h.Player.playerCharacter!;
        // Changing the selection is followed by PlayerPrepare, which replaces the model and reads
        // the new one's turning speed.
        Contrail.Game.Progression.CharacterManager.Instance!.SelectedIndex = 2;
        h.Player.PlayerPrepare();
        h.Step();
        Assert.True(old.IsDestroyed);
        var info = h.Player.playerCharacter!.GetComponent<Contrail.Game.Progression.CharacterInfo>()!;
        Assert.Equal(Contrail.Game.Progression.CharacterManager.Instance.characters[2].Name, h.Player.playerCharacter.Name);
        Assert.False(h.Player.playerCharacter.ActiveSelf);
        Assert.Equal(info.TurningSpeed, h.Player.turningSpeed);
    }
}
