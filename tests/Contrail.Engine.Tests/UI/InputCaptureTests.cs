/*
 * Checks that an input capture hides keys, pointer presses and the stick from ordinary readers,
 * while the raw readings and the UI's pointer handling carry on. The capture belongs to the object
 * passed to Capture and ends when that same object is passed to ReleaseCapture.
 */
using System.Numerics;
using Contrail.Engine.Input;

namespace Contrail.Engine.Tests.UI;

public class InputCaptureTests
{
    [Fact]
    public void A_capture_hides_keys_presses_and_stick_from_everyone_but_its_captor_and_the_ui()
    {
        var ui = new UiScene();
        ui.Button(ui.Canvas("Overlay", 10), "Close");
        var input = ui.World.Input;
        var captor = new object();
        input.Capture(captor);
        // A release by any other object is ignored; the assertions below rely on the capture still
        // being in force.
        input.ReleaseCapture(new object());
        input.SetKey(Key.Back, true);
        input.GamepadStick = new Vector2(1f, 0f);
        input.SetPointer(new Vector2(540f, 960f), true);

        Assert.False(input.WasPressed(Key.Back));
        Assert.False(input.IsHeld(Key.Back));
        Assert.False(input.PointerPressed);
        Assert.Equal(Vector2.Zero, input.GamepadStick);
        Assert.True(input.WasPressedRaw(Key.Back));
        Assert.Equal(new Vector2(1f, 0f), input.RawGamepadStick);
        ui.Host.Step();
        Assert.False(ui.World.Ui.BackPressed);
        input.SetPointer(new Vector2(540f, 960f), false);
        ui.Host.Step();
        Assert.Equal(new[] { "Close" }, ui.Clicks);

        // Back and the stick were not let go, so they become visible again at once.
        input.ReleaseCapture(captor);
        Assert.True(input.IsHeld(Key.Back));
        Assert.Equal(new Vector2(1f, 0f), input.GamepadStick);
    }
}
