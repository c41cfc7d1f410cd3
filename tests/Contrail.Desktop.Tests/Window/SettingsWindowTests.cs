using Contrail.Engine.Rendering;
using Contrail.Engine.Storage;

namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// The settings screen in a real window: every kind of setting changed once with the keys alone and once with
/// the mouse, then the program started again and the changes found kept, in the file and on the screen.
/// </summary>
public class SettingsWindowTests
{
    // Portrait 540 x 960 draws the 1080 x 1920 canvas at half scale; points are pixels from the window's top-left.
    private const int TabY = 108, ControlsTabX = 187, DisplayTabX = 312, AccessibilityTabX = 447;
    private const int SwitchX = 385;
    private const int MasterY = 241, EffectsY = 289, SliderLeft = 250, SliderWidth = 190;
    private const int SteerLeftY = 265, FirstKeyX = 215;
    private const int FrameCapY = 265, HazardOutlinesY = 399, ReduceMotionY = 169, PracticeY = 476;
    private const int BackX = 50, BackY = 44;

    private static readonly Color On = Color.FromHex(0xFF8A3D);
    private static readonly Color Handle = Color.White;
    private static readonly Color Panel = Color.FromHex(0x14284A);

    [SkippableFact]
    public void Settings_changed_with_the_keys_and_with_the_mouse_are_kept_across_a_restart()
    {
        using var display = TestDisplay.Open();
        var dir = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string[] args = { "--window", "540x960", "--data-dir", dir, "--ads", "off" };

        using (var keys = GameWindow.Start(display, args))
        {
            keys.WaitFor("state Prepare");
            // The focus starts on play, the first control, and the first key shows it there; the settings button
            // is the last, one step back.
            keys.ShiftKey("Tab");
            keys.ShiftKey("Tab");
            keys.Key("Return");
            // Sound: the focus opens on the sound switch; two rows down is the effects volume, two steps left.
            keys.Key("Down");
            keys.Key("Down");
            keys.Key("Left");
            keys.Key("Left");
            // Controls: back up past the sound page's controls and two tabs, then past the steering choice
            // into the first key of steering left, rebound to J.
            for (int i = 0; i < 6; i++) keys.ShiftKey("Tab");
            keys.Key("Return");
            for (int i = 0; i < 4; i++) keys.Key("Tab");
            keys.Key("Return");
            keys.Key("j");
            // Display: its tab, then the frame cap one step up.
            for (int i = 0; i < 3; i++) keys.ShiftKey("Tab");
            keys.Key("Return");
            for (int i = 0; i < 4; i++) keys.Key("Tab");
            keys.Key("Right");
            // Accessibility: its tab, then reduce motion switched on.
            for (int i = 0; i < 3; i++) keys.ShiftKey("Tab");
            keys.Key("Return");
            keys.Key("Tab");
            keys.Key("Return");
            keys.Key("Escape");
            Assert.Equal(0, keys.Close());
        }
        var afterKeys = File.ReadAllText(Path.Combine(dir, "settings.txt"));
        Assert.True(afterKeys.Contains("VolumeEffects") && afterKeys.Contains("KeysSteerLeft\tJ,A"), afterKeys);

        using (var mouse = GameWindow.Start(display, args))
        {
            mouse.WaitFor("state Prepare");
            var (settingsX, settingsY) = mouse.Control("Services UI/Settings");
            mouse.Press(settingsX, settingsY);
            mouse.Press(SliderLeft + SliderWidth / 2, MasterY);
            mouse.Press(ControlsTabX, TabY);
            mouse.Press(FirstKeyX, SteerLeftY);
            mouse.Key("k");
            mouse.Press(DisplayTabX, TabY);
            mouse.Press(SwitchX, FrameCapY);
            mouse.Press(AccessibilityTabX, TabY);
            mouse.Press(SwitchX, HazardOutlinesY);
            mouse.Press(BackX, BackY);
            Assert.Equal(0, mouse.Close());
        }

        using var again = GameWindow.Start(display, args);
        again.WaitFor("state Prepare");
        var (x, y) = again.Control("Services UI/Settings");
        again.Press(x, y);
        var sound = Captures.Load(again.Picture(dir));
        again.Press(AccessibilityTabX, TabY);
        var access = Captures.Load(again.Picture(dir));
        Assert.Equal(0, again.Close());

        using (var settings = new FileSettingsStore(dir))
        {
            Assert.Equal(50, settings.GetInt("VolumeMaster"));
            Assert.Equal(90, settings.GetInt("VolumeEffects"));
            Assert.Equal("K,A", settings.GetString("KeysSteerLeft"));
            // 60 fps, one step right with the keys to 120, then a click on to unlimited.
            Assert.Equal(0, settings.GetInt("DisplayFrameCap", -1));
            Assert.Equal(1, settings.GetInt("ReduceMotion"));
            Assert.Equal(1, settings.GetInt("HazardOutlines"));
        }
        // The screen shows what was kept: the handles where the volumes are, both switches on.
        Assert.True(Captures.Near(sound, SliderLeft + SliderWidth / 2, MasterY, Handle, 30), "master volume not at 50%");
        Assert.True(Captures.Near(sound, SliderLeft + SliderWidth * 9 / 10, EffectsY, Handle, 30), "effects volume not at 90%");
        // The pill's colour, left of its label.
        Assert.True(Captures.Near(access, SwitchX - 42, ReduceMotionY, On, 40), "reduce motion not shown on");
        Assert.True(Captures.Near(access, SwitchX - 42, HazardOutlinesY, On, 40), "hazard outlines not shown on");
        Assert.False(Captures.Near(access, SwitchX - 42, PracticeY, On, 40), "practice shown on");
    }

    [SkippableFact]
    public void A_page_too_tall_for_a_flat_window_scrolls_by_wheel_and_drag_and_its_rows_are_pressed_where_they_are_shown()
    {
        using var display = TestDisplay.Open(1600, 1000);
        var dir = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var window = GameWindow.Start(display, new[] { "--window", "1280x720", "--data-dir", dir, "--ads", "off" }))
        {
            window.WaitFor("state Prepare");
            var (settingsX, settingsY) = window.Control("Services UI/Settings");
            window.Press(settingsX, settingsY);
            var (tabX, tabY) = window.Control("Tabs/Controls");
            int opened = window.Mark;
            window.Press(tabX, tabY);
            // The controls page is taller than the window: its last row is out of view, so it is not listed.
            var (rowX, rowY) = window.Control("Key SteerLeft 1", opened);
            Assert.DoesNotContain("/Key FullScreen 1 ", window.LatestControls());
            int scrolled = window.Mark;
            window.Wheel(rowX, rowY, -8);
            var (keyX, keyY) = window.Control("Key FullScreen 1", scrolled);
            Assert.True(keyY < 720 && keyY > tabY, $"the last row is at {keyY}, not in view under the tabs at {tabY}");
            // The rows scrolled up past the page's top are cut off there: the band between the tabs (92 units high,
            // two thirds of a pixel each) and the page shows only the screen's own colour.
            var scrolledPicture = Captures.Load(window.Picture(dir));
            int band = tabY + 33;
            double drawn = Captures.DifferentShare(scrolledPicture, 320, band, 960, band + 12, Panel);
            Assert.True(drawn < 0.01, $"{drawn:P0} of the band over the page is drawn on");
            window.Press(keyX, keyY);
            window.Key("k");
            // Dragged back down, the page comes back to its top, and the drag pressed no slot on its way.
            int dragged = window.Mark;
            window.Hold(keyX, keyY - 100);
            for (int step = 1; step <= 6; step++) window.MoveTo(keyX, keyY - 100 + step * 120);
            window.Release();
            var (_, backY) = window.Control("Key SteerLeft 1", dragged);
            Assert.Equal(rowY, backY);
            // Had the drag pressed a slot, it would be waiting for a key now and take this one.
            window.Key("j");
            Assert.Equal(0, window.Close());
        }
        var kept = File.ReadAllText(Path.Combine(dir, "settings.txt"));
        Assert.True(kept.Contains("KeysFullScreen\tK") && kept.Contains("KeysSteerLeft\tLeft,A"), kept);
        Assert.False(System.Text.RegularExpressions.Regex.IsMatch(kept, @"(?m)[\t,]J(,|\r?$)"), kept);
    }
}
