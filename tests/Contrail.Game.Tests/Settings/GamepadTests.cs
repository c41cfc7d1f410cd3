/*
 * Drives the settings screen with gamepad buttons alone, from the focus it opens with to closing
 * it. Tap passes held buttons through the input bindings, as real polling would, and the test
 * reads the focused control and the resulting settings.
 */
using Contrail.Engine.Input;
using Contrail.Game.Settings;
using Contrail.Game.Tests.UI;

namespace Contrail.Game.Tests.Settings;

public class GamepadTests
{
    private static void Tap(GameHarness h, HeldKeys pad, PadButton button)
    {
        // The button needs one frame down and one frame up, or a second tap of the same button
        // would look like a single long hold.
        pad.Buttons.Add(button);
        h.World.Input.Bindings.Apply(h.World.Input, pad);
        h.Step();
        pad.Buttons.Remove(button);
        h.World.Input.Bindings.Apply(h.World.Input, pad);
        h.Step();
    }

    [Fact]
    public void The_settings_screen_works_with_the_gamepad_alone()
    {
        var h = GameHarness.Start();
        var pad = new HeldKeys();
        var screen = ScreenHarness.Ui.settingsScreen!;
        ScreenHarness.Ui.OpenSettings();
        h.Step();
        Assert.Equal("Sound On", h.World.Ui.Focus.Focused?.GameObject.Name);
        // The first press shows where the focus is; the next one moves it.
        Tap(h, pad, PadButton.DPadDown);
        Tap(h, pad, PadButton.DPadDown);
        Assert.Equal("Master Volume", h.World.Ui.Focus.Focused?.GameObject.Name);
        // Two presses take the volume from its default of 100 to 90, 5 for each press.
        Tap(h, pad, PadButton.DPadLeft);
        Tap(h, pad, PadButton.DPadLeft);
        Assert.Equal(90, SettingsManager.Instance!.MasterVolume);
        // A on the sound switch flips it; B closes the screen.
        Tap(h, pad, PadButton.DPadUp);
        Tap(h, pad, PadButton.A);
        Assert.True(Contrail.Game.Services.SoundManager.Instance!.IsMuted());
        Tap(h, pad, PadButton.B);
        Assert.False(screen.IsOpen);
    }
}
