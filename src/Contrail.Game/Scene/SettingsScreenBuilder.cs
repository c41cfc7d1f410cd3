using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.Settings;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>
/// The settings screen over every other screen: a back arrow and the title, four tabs, and the page of the
/// chosen tab, a column of rows each with its name on the left and its control on the right. The column
/// shrinks to fit a short window.
/// </summary>
internal static class SettingsScreenBuilder
{
    public const int SortOrder = 90;

    private const float Width = 1000f;
    private const float RowHeight = 96f;

    /// <summary>The height of a row's control: 44 pixels, a fingertip, where the canvas is drawn at half scale.</summary>
    private const float ControlHeight = 88f;
    private const float BodyHeight = RowHeight * 13f;
    private const float LabelWidth = 420f;
    private const float LabelFont = 42f;

    /// <summary>How far under its row's middle a switch's explaining line sits, in rows: clear of the switch's pill,
    /// which the line runs under on a wide page.</summary>
    private const float LineDrop = 0.68f;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color Panel = Color.FromHex(0x14284A);
    private static readonly Color Track = Color.FromHex(0x0A1A33);

    /// <summary>Builds the screen, closed; returns it and the practice switch, which the aircraft reads.</summary>
    public static (SettingsScreen Screen, Toggle Practice) Build(World world, UIManager ui, bool forcePractice)
    {
        var canvas = UiFactory.Canvas(world, "Settings Screen", SortOrder);
        canvas.GetComponent<Canvas>()!.BlocksFocusBelow = true;
        var screenObject = UiFactory.Fill(world, "Settings UI", canvas).GameObject;
        UiFactory.Backdrop(world, "Shade", screenObject, Panel);
        var screen = new SettingsScreen { screen = screenObject, forcePractice = forcePractice };

        var top = new Vector2(0.5f, 1f);
        var header = UiFactory.Rect(world, "Header", screenObject, top, top, new Vector2(Width, 120f), new Vector2(0f, -30f));
        UiFactory.Button(world, "Back", header.GameObject, ui, "", IconLibrary.Shared.ArrowLeft, UiFactory.Secondary,
            new Vector2(120f, 120f), new Vector2(-Width / 2f + 60f, 0f), static m => m.BackBtn());
        var title = UiFactory.Text(world, "Title", header.GameObject, "Settings", 80f, UiFactory.Ink, TextAlignment.Center,
            Middle, Middle, new Vector2(600f, 110f), Vector2.Zero);
        title.Bold = true;

        var tabRow = UiFactory.Rect(world, "Tabs", screenObject, top, top, new Vector2(Width, 96f), new Vector2(0f, -170f));
        tabRow.GameObject.AttachComponent(new RowLayout { spacing = 10f });
        string[] names = { "Sound", "Controls", "Display", "Accessibility" };
        float[] widths = { 200f, 250f, 230f, 290f };
        for (int i = 0; i < names.Length; i++)
        {
            int page = i;
            var tab = UiFactory.Button(world, names[i], tabRow.GameObject, ui, names[i], null, UiFactory.Secondary,
                new Vector2(widths[i], 92f), Vector2.Zero, static _ => { }, fontSize: 40f);
            tab.OnClick.AddPersistentListener(screen, s => s.TabBtn(page));
            screen.tabs.Add(tab.GetComponent<Image>()!);
        }

        var body = UiFactory.Rect(world, "Pages", screenObject, Middle, Middle, new Vector2(Width, BodyHeight), Vector2.Zero);
        body.GameObject.AttachComponent(new ColumnFit { below = tabRow, margin = 24f, alignTop = true });
        screen.body = body;
        // Rows each page takes, its closing note included.
        screen.pageHeights.AddRange(new[] { RowHeight * 6.2f, BodyHeight, RowHeight * 7f, RowHeight * 8f });
        BuildSound(world, ui, screen, Page(world, screen, body, "Sound Page"));
        BuildControls(world, ui, screen, Page(world, screen, body, "Controls Page"));
        BuildDisplay(world, ui, screen, Page(world, screen, body, "Display Page"));
        var practice = BuildAccessibility(world, ui, screen, Page(world, screen, body, "Accessibility Page"));

        canvas.AttachComponent(screen);
        ui.settingsScreen = screen;
        screen.ShowPage(0);
        screenObject.SetActive(false);
        return (screen, practice);
    }

    private static GameObject Page(World world, SettingsScreen screen, RectTransform body, string name)
    {
        var page = UiFactory.Fill(world, name, body.GameObject).GameObject;
        screen.pages.Add(page);
        return page;
    }

    private static void BuildSound(World world, UIManager ui, SettingsScreen screen, GameObject page)
    {
        var icons = IconLibrary.Shared;
        var switches = Row(world, page, 0, "Sound and music", RowHeight * 1.5f);
        const float side = 110f;
        // Each switch has two faces in one place; the refresh shows the one that matches the stored setting.
        var sound = UiFactory.Rect(world, "Sound", switches, Middle, Middle, new Vector2(side, side), new Vector2(110f, 0f)).GameObject;
        ui.soundOnBtn = UiFactory.IconButton(world, "Sound On", sound, ui, icons.SoundOn, side, Vector2.Zero, static m => m.ToggleSound()).GameObject;
        ui.soundOffBtn = UiFactory.IconButton(world, "Sound Off", sound, ui, icons.SoundOff, side, Vector2.Zero, static m => m.ToggleSound()).GameObject;
        var music = UiFactory.Rect(world, "Music", switches, Middle, Middle, new Vector2(side, side), new Vector2(260f, 0f)).GameObject;
        ui.musicOnBtn = UiFactory.IconButton(world, "Music On", music, ui, icons.MusicOn, side, Vector2.Zero, static m => m.ToggleMusic()).GameObject;
        ui.musicOffBtn = UiFactory.IconButton(world, "Music Off", music, ui, icons.MusicOff, side, Vector2.Zero, static m => m.ToggleMusic()).GameObject;

        screen.masterVolume = VolumeRow(world, page, 1.5f, "Master volume", "Master Volume", out screen.masterValue);
        screen.masterVolume.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.MasterChanged(v));
        screen.effectsVolume = VolumeRow(world, page, 2.5f, "Effects volume", "Effects Volume", out screen.effectsValue);
        screen.effectsVolume.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.EffectsChanged(v));
        screen.musicVolume = VolumeRow(world, page, 3.5f, "Music volume", "Music Volume", out screen.musicValue);
        screen.musicVolume.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.MusicChanged(v));
        Note(world, page, 4.7f, "The switches silence sound and music;\na volume at 0% leaves them as they are");
    }

    private static void BuildControls(World world, UIManager ui, SettingsScreen screen, GameObject page)
    {
        screen.steering = StepperRow(world, page, 0, "Steering", "Steering", new[] { "Press anywhere", "Stick only" });
        screen.steering.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.SteeringChanged(v));
        var head = Row(world, page, 1, "", RowHeight);
        Caption(world, head, "Keys", -30f, 320f);
        Caption(world, head, "Gamepad", 325f, 340f);
        float[] xs = { -110f, 50f, 240f, 415f };
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            var action = (InputAction)a;
            var row = Row(world, page, 2 + a, BindingText.Label(action), RowHeight, labelWidth: 300f);
            for (int k = 0; k < 4; k++)
            {
                bool pad = k >= 2;
                int slotIndex = screen.slots.Count;
                string name = (pad ? "Pad " : "Key ") + action + " " + (k % 2 + 1);
                var button = UiFactory.Button(world, name, row, ui, "—", null, pad ? UiFactory.Quiet : UiFactory.Secondary,
                    new Vector2(pad ? 168f : 150f, ControlHeight), new Vector2(xs[k], 0f), static _ => { }, fontSize: 34f);
                button.OnClick.AddPersistentListener(screen, s => s.SlotBtn(slotIndex));
                var label = button.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>();
                screen.slots.Add(new BindingSlot { action = action, slot = k % 2, gamepad = pad, button = button, label = label });
            }
        }
        var messageRow = Row(world, page, 11, "", RowHeight);
        screen.message = UiFactory.Text(world, "Message", messageRow, "", 36f, Color.FromHex(0xFFD166), TextAlignment.Center,
            Middle, Middle, new Vector2(Width, RowHeight), Vector2.Zero);
        var resetRow = Row(world, page, 12, "", RowHeight);
        var reset = UiFactory.Button(world, "Reset To Defaults", resetRow, ui, "Reset to defaults", null, UiFactory.Primary,
            new Vector2(460f, ControlHeight), Vector2.Zero, static _ => { }, fontSize: 40f);
        reset.OnClick.AddPersistentListener(screen, static s => s.ResetBindingsBtn());
    }

    private static void BuildDisplay(World world, UIManager ui, SettingsScreen screen, GameObject page)
    {
        screen.fullScreen = SwitchRow(world, page, 0, "Full screen", "Full Screen");
        screen.fullScreen.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.FullScreenChanged(v));
        screen.vsync = SwitchRow(world, page, 1, "Vertical sync", "Vertical Sync");
        screen.vsync.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.VSyncChanged(v));
        screen.frameCap = StepperRow(world, page, 2, "Frame cap", "Frame Cap", new[] { "30 fps", "60 fps", "120 fps", "Unlimited" });
        screen.frameCap.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.FrameCapChanged(v));
        screen.antiAliasing = StepperRow(world, page, 3, "Anti-aliasing", "Anti Aliasing", new[] { "Automatic", "Off", "4x" });
        screen.antiAliasing.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.AntiAliasingChanged(v));
        screen.interfaceScale = SliderRow(world, page, 4, "Interface scale", "Interface Scale", SettingsManager.MinInterfaceScale,
            SettingsManager.MaxInterfaceScale, out screen.interfaceScaleValue);
        screen.interfaceScale.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.InterfaceScaleChanged(v));
        Note(world, page, 5.3f, "Anti-aliasing 4x applies at once; off, at the next start.\nThe interface scale sizes the display of a run.");
    }

    private static Toggle BuildAccessibility(World world, UIManager ui, SettingsScreen screen, GameObject page)
    {
        screen.reduceMotion = SwitchRow(world, page, 0f, "Reduce motion", "Reduce Motion", "No rocking titles; the sky changes colour slowly");
        screen.reduceMotion.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.ReduceMotionChanged(v));
        screen.highContrastHud = SwitchRow(world, page, 1.6f, "High-contrast display", "High Contrast", "Solid black edges on the clock and counters");
        screen.highContrastHud.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.HighContrastChanged(v));
        screen.colourBlindPalette = SwitchRow(world, page, 3.2f, "Colour-blind palette", "Colour Blind", "Each pickup gets its own shape and colour");
        screen.colourBlindPalette.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.ColourBlindChanged(v));
        screen.hazardOutlines = SwitchRow(world, page, 4.8f, "Hazard outlines", "Hazard Outlines", "A yellow ring round every missile and mine");
        screen.hazardOutlines.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.HazardOutlinesChanged(v));
        screen.practice = SwitchRow(world, page, 6.4f, "Practice", "Ghost Mode", SettingsScreen.PracticeLine);
        screen.practice.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.PracticeChanged(v));
        return screen.practice;
    }

    // ---------- rows ----------

    /// <summary>A row of the page at a place counted in rows from the top, with its name on the left.</summary>
    private static GameObject Row(World world, GameObject page, float index, string label, float height, float labelWidth = LabelWidth)
    {
        var top = new Vector2(0.5f, 1f);
        var row = UiFactory.Rect(world, label.Length > 0 ? label : "Row", page, top, top, new Vector2(Width, height),
            new Vector2(0f, -index * RowHeight));
        if (label.Length > 0)
        {
            UiFactory.Text(world, "Label", row.GameObject, label, LabelFont, UiFactory.Ink, TextAlignment.Left,
                new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(labelWidth, height * 0.8f), new Vector2(10f, 0f));
        }
        return row.GameObject;
    }

    private static void Caption(World world, GameObject row, string text, float x, float width)
    {
        var caption = UiFactory.Text(world, text, row, text, 36f, UiFactory.Ink.WithAlpha(0.8f), TextAlignment.Center,
            Middle, Middle, new Vector2(width, RowHeight * 0.8f), new Vector2(x, 0f));
        caption.Bold = true;
    }

    private static void Note(World world, GameObject page, float index, string text)
    {
        var top = new Vector2(0.5f, 1f);
        var note = UiFactory.Text(world, "Note", page, text, 34f, UiFactory.Ink.WithAlpha(0.85f), TextAlignment.Center,
            top, top, new Vector2(Width, RowHeight * 1.4f), new Vector2(0f, -index * RowHeight));
        note.WordWrap = true;
    }

    private static Slider VolumeRow(World world, GameObject page, float index, string label, string name, out Text? value) =>
        SliderRow(world, page, index, label, name, 0, 100, out value);

    private static Slider SliderRow(World world, GameObject page, float index, string label, string name, int min, int max, out Text? value)
    {
        var row = Row(world, page, index, label, RowHeight);
        // The control takes the pointer over the whole height of the row; the track drawn in it is thin.
        var hit = UiFactory.Image(world, name, row, null, Color.White.WithAlpha(0f), Middle, Middle, new Vector2(380f, RowHeight),
            new Vector2(150f, 0f));
        var track = UiFactory.Image(world, "Track", hit.GameObject, null, Track, Middle, Middle, new Vector2(380f, 24f), Vector2.Zero);
        track.CornerRadius = 12f;
        track.RaycastTarget = false;
        var fill = UiFactory.Image(world, "Fill", track.GameObject, null, UiFactory.Primary, Middle, Middle, new Vector2(380f, 24f), Vector2.Zero);
        fill.CornerRadius = 12f;
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.RaycastTarget = false;
        var handle = UiFactory.Image(world, "Handle", hit.GameObject, null, Color.White, Middle, Middle, new Vector2(52f, 52f), Vector2.Zero);
        handle.CornerRadius = 26f;
        handle.RaycastTarget = false;
        var slider = new Slider { Min = min, Max = max, Step = SettingsManager.VolumeStep, Fill = fill, Handle = handle.RectTransform };
        slider.TargetGraphic = handle;
        slider.SetValueWithoutNotify(max);
        hit.GameObject.AttachComponent(slider);
        value = UiFactory.Text(world, "Value", row, max + "%", 40f, UiFactory.Ink, TextAlignment.Right, Middle, Middle,
            new Vector2(140f, RowHeight * 0.8f), new Vector2(420f, 0f));
        return slider;
    }

    private static Toggle SwitchRow(World world, GameObject page, float index, string label, string name, string? line = null)
    {
        var row = Row(world, page, index, label, RowHeight);
        if (line is not null)
        {
            UiFactory.Text(world, "Line", row, line, 32f, UiFactory.Ink.WithAlpha(0.8f), TextAlignment.Left,
                new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(Width - 20f, RowHeight * 0.6f), new Vector2(10f, -RowHeight * LineDrop));
        }
        var size = new Vector2(220f, ControlHeight);
        var image = UiFactory.Image(world, name, row, null, UiFactory.Secondary, Middle, Middle, size, new Vector2(230f, 0f));
        image.CornerRadius = size.Y * 0.5f;
        var on = UiFactory.Text(world, "On", image.GameObject, "On", 40f, UiFactory.Ink, TextAlignment.Center, Middle, Middle,
            size * 0.8f, Vector2.Zero);
        var off = UiFactory.Text(world, "Off", image.GameObject, "Off", 40f, UiFactory.Ink, TextAlignment.Center,
            Middle, Middle, size * 0.8f, Vector2.Zero);
        on.Bold = off.Bold = true;
        var toggle = new Toggle { Graphic = on, OffGraphic = off };
        toggle.SetIsOnWithoutNotify(false);
        image.GameObject.AttachComponent(toggle);
        image.GameObject.AttachComponent(new SwitchFace { toggle = toggle, image = image });
        return toggle;
    }

    private static Stepper StepperRow(World world, GameObject page, float index, string label, string name, string[] choices)
    {
        var row = Row(world, page, index, label, RowHeight);
        var size = new Vector2(400f, ControlHeight);
        var image = UiFactory.Image(world, name, row, null, UiFactory.Secondary, Middle, Middle, size, new Vector2(190f, 0f));
        image.CornerRadius = size.Y * 0.5f;
        var text = UiFactory.Text(world, "Choice", image.GameObject, choices[0], 40f, UiFactory.Ink, TextAlignment.Center,
            Middle, Middle, size * 0.8f, Vector2.Zero);
        text.Bold = true;
        var stepper = new Stepper { Label = text };
        stepper.SetChoices(choices, 0);
        image.GameObject.AttachComponent(stepper);
        return stepper;
    }
}
