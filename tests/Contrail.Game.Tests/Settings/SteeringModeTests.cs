/*
 * Tests the two steering modes by moving a faked pointer and reading the virtual stick's direction
 * afterwards. One harness runs the stick-only mode first, then press-anywhere, so the same drag
 * away from the ring is tried under both. Each press is released and stepped before the next, so
 * that every one begins as a new press.
 */
using System.Numerics;
using Contrail.Game.Settings;

namespace Contrail.Game.Tests.Settings;

public class SteeringModeTests
{
    [Fact]
    public void With_the_stick_only_a_press_away_from_the_ring_does_not_steer_and_one_on_it_still_does()
    {
        var h = GameHarness.Start(startAtOnce: true);
        SettingsManager.Instance!.SetSteeringMode(SteeringMode.Joystick);
        Assert.Equal(0, h.Store.GetInt(SettingKeys.SteeringMode, -1));
        var stick = h.Player.virtualJoystick!;
        var ring = stick.backgroundImg!.RectTransform;
        var home = ring.ScreenRect;

        var away = new Vector2(400f, 700f);
        h.World.Input.SetPointer(away, held: true);
        h.Step();
        // The drag is 100 to the left, the same one that gives X below -0.5 under PressAnywhere,
        // so a zero direction here comes from the mode and not from too small a move.
        h.World.Input.SetPointer(away + new Vector2(-100f, 0f), held: true);
        h.Step(2);
        Assert.Equal(Vector2.Zero, stick.InputDirection);
        Assert.Equal(home, ring.ScreenRect);
        h.World.Input.SetPointer(away, held: false);
        h.Step();

        var centre = home.Center;
        // 0.4 of the width is 80% of the way from the centre to the ring's edge: inside the ring,
        // yet far enough out to pass 0.5.
        h.World.Input.SetPointer(centre + new Vector2(home.Width * 0.4f, 0f), held: true);
        h.Step();
        Assert.True(stick.InputDirection.X > 0.5f, $"a press on the ring steers: {stick.InputDirection}");
        h.World.Input.SetPointer(centre, held: false);
        h.Step();

        // Back to pressing anywhere, as by default: the same press away from the ring steers.
        SettingsManager.Instance.SetSteeringMode(SteeringMode.PressAnywhere);
        h.World.Input.SetPointer(away, held: true);
        h.Step();
        h.World.Input.SetPointer(away + new Vector2(-100f, 0f), held: true);
        h.Step(2);
        Assert.True(stick.InputDirection.X < -0.5f);
    }
}
