/*
 * Tests how keys and gamepad buttons are rebound on the settings screen, stored, loaded and
 * replayed. A HeldKeys device says what is physically down, Bindings.Apply turns that into the
 * game's own input, and a step lets the screen and the player react. Capturing a new key depends
 * on a second channel, NotePhysicalPress, which reports the raw key or button of the frame. The
 * helpers below keep the order apply, note, step, and end with a released frame so that one press
 * does not run into the next.
 */
using Contrail.Engine.Input;
using Contrail.Engine.Storage;
using Contrail.Game.Settings;
using Contrail.Game.UI;
using Contrail.Game.Tests.UI;

namespace Contrail.Game.Tests.Settings;

public class RebindingTests
{
    /// <summary>Holds keys for some frames as the window's polling would, through the bindings, and lets go.</summary>
    private static void Hold(GameHarness h, HeldKeys device, int frames, params KeyCode[] keys)
    {
        foreach (var k in keys) device.Keys.Add(k);
        for (int i = 0; i < frames; i++)
        {
            // Bindings are applied before every step because the step reads the game's input, not
            // the device.
            h.World.Input.Bindings.Apply(h.World.Input, device);
            h.Step();
        }
        foreach (var k in keys) device.Keys.Remove(k);
        h.World.Input.Bindings.Apply(h.World.Input, device);
        h.Step();
    }

    /// <summary>Presses a physical key once as the window reports it: held, and noted as the frame's press.</summary>
    private static void Press(GameHarness h, HeldKeys device, KeyCode key)
    {
        device.Keys.Add(key);
        h.World.Input.Bindings.Apply(h.World.Input, device);
        // The raw press is noted for the first frame only. A rebinding has to see the physical
        // key, since a key that is not bound yet means nothing to the bindings.
        h.World.Input.NotePhysicalPress(key, PadButton.None);
        h.Step();
        device.Keys.Remove(key);
        h.World.Input.Bindings.Apply(h.World.Input, device);
        h.Step();
    }

    /// <summary>The stick's direction while a physical key is held through the bindings.</summary>
    private static System.Numerics.Vector2 Steering(GameHarness h, HeldKeys device, KeyCode key)
    {
        device.Keys.Add(key);
        h.World.Input.Bindings.Apply(h.World.Input, device);
        h.Step();
        // The direction is read while the key is still down; the released frame after it lets the
        // stick return before the next reading.
        var direction = h.Player.virtualJoystick!.InputDirection;
        device.Keys.Remove(key);
        h.World.Input.Bindings.Apply(h.World.Input, device);
        h.Step();
        return direction;
    }

    [Fact]
    public void A_key_rebound_on_the_settings_screen_steers_the_old_one_no_longer_does_and_a_taken_key_is_refused()
    {
        var h = GameHarness.Start(ghost: true);
        var device = new HeldKeys();
        var screen = ScreenHarness.Ui.settingsScreen!;
        ScreenHarness.Ui.OpenSettings();
        h.Step();
        screen.TabBtn(1);
        h.Step();
        // The position in the slots list is also the number that Capturing reports while the slot
        // waits for a key; -1 means that none is waiting.
        int slot = screen.slots.FindIndex(s => s.action == InputAction.SteerLeft && s.slot == 0 && !s.gamepad);
        screen.slots[slot].button!.Select();
        screen.slots[slot].button!.Submit();
        h.Step();
        Assert.Equal(slot, screen.Capturing);
        // J held over several frames: once bound it steers left, but its first frame in the new binding is no
        // press of Left for the menus, which would move the focus off the slot.
        device.Keys.Add(KeyCode.J);
        h.World.Input.NotePhysicalPress(KeyCode.J, PadButton.None);
        for (int i = 0; i < 3; i++)
        {
            h.World.Input.Bindings.Apply(h.World.Input, device);
            h.Step();
        }
        device.Keys.Remove(KeyCode.J);
        h.World.Input.Bindings.Apply(h.World.Input, device);
        h.Step();
        Assert.Same(screen.slots[slot].button, h.World.Ui.Focus.Focused);
        Assert.Equal(-1, screen.Capturing);
        Assert.True(screen.IsOpen);
        Assert.Equal(KeyCode.J, h.World.Input.Bindings.GetKey(InputAction.SteerLeft, 0));
        Assert.Equal("Steer left: J", screen.message!.Content);
        // Both slots are stored in one entry, separated by a comma with slot 0 first. J replaced
        // the first key, and A stayed in the second.
        Assert.Equal("J,A", h.Store.GetString(SettingKeys.KeysPrefix + nameof(InputAction.SteerLeft)));

        // A key another action holds is refused and named.
        screen.slots[slot].button!.Submit();
        h.Step();
        Press(h, device, KeyCode.D);
        Assert.Equal(KeyCode.J, h.World.Input.Bindings.GetKey(InputAction.SteerLeft, 0));
        Assert.Equal("D is already Steer right: not changed", screen.message!.Content);

        screen.Close();
        // Steering is measured only in a running game, after a second of play. The key that J
        // replaced must now leave the stick at exactly zero.
        h.Play();
        h.StepSeconds(1);
        Assert.Equal(System.Numerics.Vector2.Zero, Steering(h, device, KeyCode.Left));
        var withJ = Steering(h, device, KeyCode.J);
        Assert.True(withJ.X < -0.9f, $"J steers {withJ}");
        // Held for a while, the rebound key turns the aircraft anticlockwise, to the left.
        float before = h.Player.Transform.RotationZ;
        Hold(h, device, 20, KeyCode.J);
        // A positive change of RotationZ is anticlockwise, so the sign shows the direction and not
        // only that the aircraft turned.
        Assert.True(h.Player.Transform.RotationZ - before > 5f);
    }

    [Fact]
    public void Escape_gives_up_a_rebinding_without_closing_the_screen_and_Delete_clears_all_but_the_last_key()
    {
        var h = GameHarness.Start();
        var device = new HeldKeys();
        var screen = ScreenHarness.Ui.settingsScreen!;
        ScreenHarness.Ui.OpenSettings();
        screen.TabBtn(1);
        h.Step();
        int first = screen.slots.FindIndex(s => s.action == InputAction.Pause && s.slot == 0 && !s.gamepad);
        screen.SlotBtn(first);
        h.Step();
        // Escape ends the capture here and must not also count as the menu's back command, which
        // would close the screen.
        Press(h, device, KeyCode.Escape);
        Assert.True(screen.IsOpen);
        Assert.Equal(-1, screen.Capturing);
        Assert.Equal(KeyCode.P, h.World.Input.Bindings.GetKey(InputAction.Pause, 0));

        screen.SlotBtn(first);
        h.Step();
        Press(h, device, KeyCode.Delete);
        // Clearing slot 0 is allowed because slot 1 still holds a key for the action.
        Assert.Equal(KeyCode.None, h.World.Input.Bindings.GetKey(InputAction.Pause, 0));
        // This relies on the second key slot of an action following its first directly in the
        // slots list. It now holds the only key left, so Delete is refused.
        screen.SlotBtn(first + 1);
        h.Step();
        Press(h, device, KeyCode.Delete);
        Assert.Equal(KeyCode.Pause, h.World.Input.Bindings.GetKey(InputAction.Pause, 1));
        Assert.Equal("Pause needs at least one key: not changed", screen.message!.Content);

        // A gamepad slot takes the next button; reset brings every default back, stored.
        int pad = screen.slots.FindIndex(s => s.action == InputAction.Screenshot && s.slot == 0 && s.gamepad);
        screen.SlotBtn(pad);
        h.Step();
        // A gamepad press is noted with no key, and the capture needs no held device for it.
        h.World.Input.NotePhysicalPress(KeyCode.None, PadButton.Y);
        h.Step();
        Assert.Equal(PadButton.Y, h.World.Input.Bindings.GetButton(InputAction.Screenshot, 0));
        // The empty part after the comma is the second slot, which has no button.
        Assert.Equal("Y,", h.Store.GetString("PadScreenshot"));
        screen.ResetBindingsBtn();
        Assert.Equal(KeyCode.P, h.World.Input.Bindings.GetKey(InputAction.Pause, 0));
        Assert.Equal(PadButton.None, h.World.Input.Bindings.GetButton(InputAction.Screenshot, 0));
        Assert.Equal("P,Pause", h.Store.GetString("KeysPause"));
    }

    [Fact]
    public void Stored_bindings_load_one_action_at_a_time_and_a_damaged_entry_keeps_its_defaults()
    {
        var h = GameHarness.Start(before: store =>
        {
            // Each entry shows one rule. "J," is valid, with an empty second slot. "Banana,L" has
            // an unknown name, "5" is a bare number and "X,Y,A" has more parts than there are
            // slots; these three are dropped as a whole in favour of the defaults. "J,K" is
            // readable but clashes with the first entry.
            store.SetString("KeysSteerLeft", "J,");
            store.SetString("KeysSteerRight", "Banana,L");
            store.SetString("KeysPause", "5");
            store.SetString("PadConfirm", "X,Y,A");
            store.SetString("KeysConfirm", "J,K");
        });
        var b = h.World.Input.Bindings;
        Assert.Equal(KeyCode.J, b.GetKey(InputAction.SteerLeft, 0));
        Assert.Equal(KeyCode.None, b.GetKey(InputAction.SteerLeft, 1));
        Assert.Equal(KeyCode.Right, b.GetKey(InputAction.SteerRight, 0));
        Assert.Equal(KeyCode.P, b.GetKey(InputAction.Pause, 0));
        Assert.Equal(PadButton.A, b.GetButton(InputAction.Confirm, 0));
        // J already steers left: the later action loses it rather than sharing it.
        Assert.Equal(KeyCode.None, b.GetKey(InputAction.Confirm, 0));
        // Only the clashing slot is emptied; the other key of the same entry is kept.
        Assert.Equal(KeyCode.K, b.GetKey(InputAction.Confirm, 1));
    }

    [Fact]
    public void The_confirm_key_that_starts_a_rebinding_repeating_while_held_is_not_taken_for_the_new_key()
    {
        var h = GameHarness.Start();
        var device = new HeldKeys();
        var screen = ScreenHarness.Ui.settingsScreen!;
        ScreenHarness.Ui.OpenSettings();
        screen.TabBtn(1);
        h.Step();
        int slot = screen.slots.FindIndex(s => s.action == InputAction.SteerUp && s.slot == 1 && !s.gamepad);
        screen.slots[slot].button!.Select();
        // Enter plays two parts: through the bindings it confirms the focused slot and starts the
        // capture, and as a raw press it could be taken for the new key in that same frame.
        device.Keys.Add(KeyCode.Enter);
        h.World.Input.Bindings.Apply(h.World.Input, device);
        h.World.Input.NotePhysicalPress(KeyCode.Enter, PadButton.None);
        h.Step();
        Assert.Equal(slot, screen.Capturing);
        // The held key repeats, as a keyboard does after half a second.
        for (int i = 0; i < 3; i++)
        {
            h.World.Input.Bindings.Apply(h.World.Input, device);
            h.World.Input.NotePhysicalPress(KeyCode.Enter, PadButton.None);
            h.Step();
        }
        Assert.Equal(slot, screen.Capturing);
        // Enter has to be let go before K is pressed, so that the capture sees a fresh key.
        device.Keys.Remove(KeyCode.Enter);
        h.World.Input.Bindings.Apply(h.World.Input, device);
        h.Step();
        Press(h, device, KeyCode.K);
        Assert.Equal(KeyCode.K, h.World.Input.Bindings.GetKey(InputAction.SteerUp, 1));
    }

    [Fact]
    public void A_recording_taken_after_the_frame_keeps_its_physical_press_so_a_replayed_rebinding_gets_the_same_key()
    {
        var h = GameHarness.Start();
        h.World.Input.SetKey(Key.Left, true);
        h.World.Input.NotePhysicalPress(KeyCode.J, PadButton.Y);
        h.Step();
        // The snapshot is taken after the step, so the noted press must outlive the frame that
        // used it. Otherwise a replay would reach the rebinding with no key to bind.
        var snapshot = h.World.Input.Snapshot();
        var replayed = new InputState();
        replayed.Apply(snapshot);
        Assert.Equal(KeyCode.J, replayed.PhysicalKeyPressed);
        Assert.Equal(PadButton.Y, replayed.PhysicalButtonPressed);
        Assert.True(replayed.IsHeld(Key.Left));
        Assert.False(replayed.IsHeld(Key.Right));
        // Only the low sixteen bits are compared, where each held game key has the bit of its enum
        // value. After the next frame the whole value must be 0.
        Assert.Equal(1 << (int)Key.Left, snapshot.KeysHeld & 0xFFFF);
        // The next frame's input starts with no press of its own.
        h.World.Input.SetKey(Key.Left, false);
        h.Step();
        Assert.Equal(0, h.World.Input.Snapshot().KeysHeld);
    }
}
