/*
 * Build creates the canvas, header, tabs and scrolling viewport, then four pages, each filled by
 * its own method from shared row helpers. Controls are stored in fields of the SettingsScreen and
 * report changes to it through listeners; the sound and music switches and the back button call
 * the UIManager instead. Each row part is recorded twice in a SettingsRow, once for the wide form
 * and once for the narrow. Tabs and pages are matched only by position in their lists, so both
 * must be added in the same order.
 */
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
/// chosen tab, a column of rows each with its name on the left and its control on the right (or, in a narrow
/// window, its name over its control). The rows keep their size; the page scrolls when they do not fit (see
/// <see cref="SettingsLayout"/>). The canvas never draws below half scale, where a control is 44 pixels high.
/// </summary>
internal static class SettingsScreenBuilder
{
    /// <summary>
    /// Above the rate prompt's 60 and below the quit dialog's 100, so the quit question can still
    /// cover the settings.
    /// </summary>
    public const int SortOrder = 90;

    private const float Width = SettingsLayout.WideWidth;
    /// <summary>
    /// The unit the rows are measured in: most heights and offsets are multiples of it. With an
    /// 88-high control it leaves 8 units between the controls of neighbouring rows.
    /// </summary>
    private const float RowHeight = 96f;

    /// <summary>The height of a row's control: 44 pixels, a fingertip, where the canvas is drawn at half scale.</summary>
    private const float ControlHeight = 88f;
    /// <summary>
    /// The default width of a row's name in the wide form; a row with more controls passes a
    /// smaller one, as the key bindings do with 300.
    /// </summary>
    private const float LabelWidth = 420f;
    private const float LabelFont = 42f;

    /// <summary>Window pixels per canvas unit the screen is never drawn below: its smallest control is then 44 pixels
    /// high and its smallest text 16.</summary>
    private const float SmallestScale = 0.5f;

    /// <summary>How far under its row's middle a switch's explaining line sits, in rows: clear of the switch's pill,
    /// which the line runs under on a wide page.</summary>
    private const float LineDrop = 0.68f;

    /// <summary>Canvas units across the narrowest page has (a 320-pixel window): a narrow row's parts fit in it.</summary>
    private const float NarrowWidth = 600f;

    private const float ScrollBarWidth = SettingsLayout.ScrollBarWidth;

    /// <summary>
    /// Anchors as fractions of the parent, x from left to right and y from bottom to top. Offsets
    /// follow the same directions, so a part hung from a Top anchor needs a negative y to move down
    /// into its row.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Color Panel = Color.FromHex(0x14284A);
    private static readonly Color Track = Color.FromHex(0x0A1A33);

    /// <summary>Builds the screen, closed; returns it and the practice switch, which the aircraft reads.</summary>
    public static (SettingsScreen Screen, Toggle Practice) Build(World world, UIManager ui, bool forcePractice)
    {
        var canvas = UiFactory.Canvas(world, "Settings Screen", SortOrder);
        canvas.GetComponent<Canvas>()!.BlocksFocusBelow = true;
        canvas.GetComponent<Canvas>()!.MinScaleFactor = SmallestScale;
        var screenObject = UiFactory.Fill(world, "Settings UI", canvas).GameObject;
        UiFactory.Backdrop(world, "Shade", screenObject, Panel);
        var screen = new SettingsScreen { screen = screenObject, forcePractice = forcePractice };
        // The layout is only a holder while the screen is built: header, tabs, viewport and pages
        // are put into it below, and it is attached once they are all there.
        var layout = new SettingsLayout();

        var top = new Vector2(0.5f, 1f);
        var header = UiFactory.Rect(world, "Header", screenObject, top, top, new Vector2(Width, SettingsLayout.HeaderHeight), new Vector2(0f, -30f));
        var back = UiFactory.Button(world, "Back", header.GameObject, ui, "", IconLibrary.Shared.ArrowLeft, UiFactory.Secondary,
            new Vector2(120f, 120f), new Vector2(60f, 0f), static m => m.BackBtn());
        // Anchoring to the header's left edge makes the offset of 60, half the button's 120, count
        // from that edge whatever width the header has.
        back.GetComponent<RectTransform>()!.AnchorMin = back.GetComponent<RectTransform>()!.AnchorMax = Left;
        var title = UiFactory.Text(world, "Title", header.GameObject, "Settings", 80f, UiFactory.Ink, TextAlignment.Center,
            Middle, Middle, new Vector2(600f, 110f), Vector2.Zero);
        title.Bold = true;
        layout.header = header;
        layout.title = title.RectTransform;

        // The tabs hang from the top middle of the screen; the layout puts them in one row or two.
        var tabRow = UiFactory.Rect(world, "Tabs", screenObject, top, top, Vector2.Zero, Vector2.Zero);
        // The order here is the order of the pages built further down. TabBtn gets the tab's
        // position, so moving a name means moving its Page call too.
        string[] names = { "Sound", "Controls", "Display", "Accessibility" };
        float[] widths = { 200f, 250f, 230f, 290f };
        for (int i = 0; i < names.Length; i++)
        {
            // A copy for the listener. A lambda captures the for loop's variable itself, so
            // without the copy every tab would ask for page 4 after the loop ended.
            int page = i;
            // The factory wires a button to the UIManager, but tabs belong to the SettingsScreen.
            // The callback given here does nothing and the real listener is added next.
            var tab = UiFactory.Button(world, names[i], tabRow.GameObject, ui, names[i], null, UiFactory.Secondary,
                new Vector2(widths[i], SettingsLayout.TabHeight), Vector2.Zero, static _ => { }, fontSize: 40f);
            tab.OnClick.AddPersistentListener(screen, s => s.TabBtn(page));
            // The label follows the tab's width, which the layout sets.
            var label = tab.GameObject.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!;
            label.Stretch(SettingsLayout.TabHeight * 0.22f);
            // The image goes to the screen and the rectangle and width to the layout, all at the
            // same index, so one tab adds exactly one entry to each list.
            screen.tabs.Add(tab.GetComponent<Image>()!);
            layout.tabs.Add(tab.GetComponent<RectTransform>()!);
            layout.tabWidths.Add(widths[i]);
        }

        // The page's viewport: it clips and scrolls the page; its clear image takes the drags between rows.
        var viewport = UiFactory.Image(world, "Pages", screenObject, null, Color.White.WithAlpha(0f), top, top,
            new Vector2(Width, 800f), new Vector2(0f, -290f));
        // The mask is on the viewport and the rows are under the body, its child, so the body can
        // be moved past the viewport's edges while the viewport stays put.
        viewport.GameObject.AttachComponent(new RectMask());
        var body = UiFactory.Rect(world, "Page Rows", viewport.GameObject, top, top, new Vector2(Width, 800f), Vector2.Zero);
        // A thin track beside the page, its thumb showing how much of the page is in view and where.
        var track = UiFactory.Image(world, "Scroll Track", screenObject, null, Color.White.WithAlpha(0.08f), top, top,
            new Vector2(ScrollBarWidth, 800f), new Vector2(Width / 2f + ScrollBarWidth, -290f));
        // Neither track nor thumb takes the pointer; they only show the scroll position.
        track.RaycastTarget = false;
        track.CornerRadius = ScrollBarWidth / 2f;
        var thumb = UiFactory.Image(world, "Scroll Thumb", track.GameObject, null, Color.White.WithAlpha(0.45f), Middle, Middle,
            Vector2.Zero, Vector2.Zero);
        thumb.RaycastTarget = false;
        thumb.CornerRadius = ScrollBarWidth / 2f;
        // The scroll view moves the body and sizes the thumb. One wheel step is 144 units, a row
        // and a half.
        var scroll = new ScrollView { Content = body, Thumb = thumb.RectTransform, WheelStep = RowHeight * 1.5f };
        layout.track = track.RectTransform;
        viewport.GameObject.AttachComponent(scroll);
        screen.body = body;
        screen.scroll = scroll;
        layout.viewport = viewport.RectTransform;
        layout.scroll = scroll;
        layout.content = body;
        // Page runs first, as an argument, and registers the page in both lists. These four calls
        // therefore fix the page indexes, 0 for sound up to 3 for accessibility.
        BuildSound(world, ui, screen, Page(world, screen, layout, body, "Sound Page"));
        BuildControls(world, ui, screen, Page(world, screen, layout, body, "Controls Page"));
        BuildDisplay(world, ui, screen, Page(world, screen, layout, body, "Display Page"));
        var practice = BuildAccessibility(world, ui, screen, Page(world, screen, layout, body, "Accessibility Page"));

        // Attached after the pages are filled, so its lists are complete when it joins the object.
        screenObject.AttachComponent(layout);
        // The screen component sits on the canvas, not on the screen object it opens and closes,
        // so deactivating that object leaves the component's own object active.
        canvas.AttachComponent(screen);
        ui.settingsScreen = screen;
        // The first page is chosen while the object is still active, and needs the tab and page
        // lists filled; closing the screen comes last.
        screen.ShowPage(0);
        screenObject.SetActive(false);
        return (screen, practice);
    }

    /// <summary>
    /// Makes an empty page filling the body and adds it to both the screen's and the layout's list,
    /// which keeps the two lists in step.
    /// </summary>
    private static GameObject Page(World world, SettingsScreen screen, SettingsLayout layout, RectTransform body, string name)
    {
        var page = UiFactory.Fill(world, name, body.GameObject).GameObject;
        screen.pages.Add(page);
        layout.pages.Add(page);
        return page;
    }

    /// <summary>
    /// Fills the sound page. The two icon switches go through the UIManager, which holds their four
    /// face objects, while the three volume sliders report to the SettingsScreen.
    /// </summary>
    private static void BuildSound(World world, UIManager ui, SettingsScreen screen, GameObject page)
    {
        var icons = IconLibrary.Shared;
        var (switches, row) = Row(world, page, "Sound and music", RowHeight * 1.5f, RowHeight + 130f);
        const float side = 110f;
        // Each switch has two faces in one place; the refresh shows the one that matches the stored setting.
        var sound = UiFactory.Rect(world, "Sound", switches, Middle, Middle, new Vector2(side, side), new Vector2(110f, 0f));
        // Both faces call the same ToggleSound, so the click does not depend on which face is
        // showing.
        ui.soundOnBtn = UiFactory.IconButton(world, "Sound On", sound.GameObject, ui, icons.SoundOn, side, Vector2.Zero, static m => m.ToggleSound()).GameObject;
        ui.soundOffBtn = UiFactory.IconButton(world, "Sound Off", sound.GameObject, ui, icons.SoundOff, side, Vector2.Zero, static m => m.ToggleSound()).GameObject;
        var music = UiFactory.Rect(world, "Music", switches, Middle, Middle, new Vector2(side, side), new Vector2(260f, 0f));
        ui.musicOnBtn = UiFactory.IconButton(world, "Music On", music.GameObject, ui, icons.MusicOn, side, Vector2.Zero, static m => m.ToggleMusic()).GameObject;
        ui.musicOffBtn = UiFactory.IconButton(world, "Music Off", music.GameObject, ui, icons.MusicOff, side, Vector2.Zero, static m => m.ToggleMusic()).GameObject;
        // Narrow, the pair sits 80 either side of the middle, which leaves 50 between the 110-wide
        // icons. With their centres 65 above the row's bottom they stay within the lower 130
        // units, under the name.
        Both(row, sound, Middle, new Vector2(110f, 0f), Bottom, new Vector2(-80f, 65f));
        Both(row, music, Middle, new Vector2(260f, 0f), Bottom, new Vector2(80f, 65f));

        // The row returns the slider and gives its percentage text through the out parameter. Its
        // starting value is set inside without notifying, before this listener exists, so building
        // the page changes no setting.
        screen.masterVolume = VolumeRow(world, page, "Master volume", "Master Volume", out screen.masterValue);
        screen.masterVolume.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.MasterChanged(v));
        screen.effectsVolume = VolumeRow(world, page, "Effects volume", "Effects Volume", out screen.effectsValue);
        screen.effectsVolume.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.EffectsChanged(v));
        screen.musicVolume = VolumeRow(world, page, "Music volume", "Music Volume", out screen.musicValue);
        screen.musicVolume.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.MusicChanged(v));
        Note(world, page, "The switches silence sound and music;\na volume at 0% leaves them as they are", RowHeight * 1.7f, RowHeight * 2.4f);
    }

    /// <summary>
    /// Fills the controls page: a steering choice, column captions, a row of four buttons for each
    /// input action, a message line and the reset button. Each button's index in screen.slots is
    /// what its click reports.
    /// </summary>
    private static void BuildControls(World world, UIManager ui, SettingsScreen screen, GameObject page)
    {
        screen.steering = StepperRow(world, page, "Steering", "Steering", new[] { "Press anywhere", "Stick only" });
        screen.steering.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.SteeringChanged(v));
        // Narrow, an action's keys sit right of its name and its gamepad buttons under them.
        var (head, headRow) = Row(world, page, "", RowHeight, RowHeight * 1.4f);
        // The caption is centred over the two key columns: halfway between -110 and 50 is -30. If
        // the columns in xs move, this has to move with them.
        var keysCaption = Caption(world, head, "Keys", -30f, 320f);
        var padCaption = Caption(world, head, "Gamepad", 325f, 340f);
        // In the narrow form the captions keep to the same rule: -165 is halfway between -245 and
        // -85, and -183 halfway between -272 and -94.
        Both(headRow, keysCaption, Middle, new Vector2(-30f, 0f), TopRight, new Vector2(-165f, -RowHeight * 0.35f));
        Both(headRow, padCaption, Middle, new Vector2(325f, 0f), BottomRight, new Vector2(-183f, RowHeight * 0.35f));
        // Centres of the four buttons of a row, keys first and gamepad second. Keys are 150 wide,
        // so -110 and 50 leave 10 between them; gamepad buttons are 168 wide, so 240 and 415 leave
        // 7.
        float[] xs = { -110f, 50f, 240f, 415f };
        // The narrow places count from the right edge, keys below the top and gamepad buttons
        // above the bottom. The left key spans -320 to -170, so on a 600-wide page it starts at
        // 280, clear of the name, which ends at 260.
        Vector2[] narrowAt = { new(-245f, -RowHeight * 0.5f), new(-85f, -RowHeight * 0.5f), new(-272f, RowHeight * 0.5f), new(-94f, RowHeight * 0.5f) };
        for (int a = 0; a < (int)InputAction.Count; a++)
        {
            var action = (InputAction)a;
            // Narrow, the row is two lines high, and its name is cut to 250 wide because the keys
            // share its line.
            var (rowObject, row) = Row(world, page, BindingText.Label(action), RowHeight, RowHeight * 2f, labelWidth: 300f, narrowLabelWidth: 250f);
            for (int k = 0; k < 4; k++)
            {
                // Columns 0 and 1 are keys, 2 and 3 gamepad buttons; k % 2 is the slot within the
                // kind. So k = 3 is the gamepad's slot 1, and its object is named with a 2.
                bool pad = k >= 2;
                // Read before the slot is added, so it is the index this button's slot will get:
                // action 2, column 3 gives 11. Being declared inside the loop, it stays fixed for
                // the listener below.
                int slotIndex = screen.slots.Count;
                string name = (pad ? "Pad " : "Key ") + action + " " + (k % 2 + 1);
                var button = UiFactory.Button(world, name, rowObject, ui, "—", null, pad ? UiFactory.Quiet : UiFactory.Secondary,
                    new Vector2(pad ? 168f : 150f, ControlHeight), new Vector2(xs[k], 0f), static _ => { }, fontSize: 34f);
                button.OnClick.AddPersistentListener(screen, s => s.SlotBtn(slotIndex));
                var label = button.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>();
                screen.slots.Add(new BindingSlot { action = action, slot = k % 2, gamepad = pad, button = button, label = label });
                // Called once the button has its size, because Both copies the size into each
                // form.
                Both(row, button.GetComponent<RectTransform>()!, Middle, new Vector2(xs[k], 0f), pad ? BottomRight : TopRight, narrowAt[k]);
            }
        }
        var (messageRow, _) = Row(world, page, "", RowHeight * 1.2f, RowHeight * 2f);
        // Created empty and with no size; Stretch then ties it to the row with a margin of 10, so
        // it follows the row in both forms and long messages wrap.
        screen.message = UiFactory.Text(world, "Message", messageRow, "", 36f, Color.FromHex(0xFFD166), TextAlignment.Center,
            Middle, Middle, Vector2.Zero, Vector2.Zero);
        screen.message.RectTransform.Stretch(10f);
        screen.message.WordWrap = true;
        var (resetRow, _) = Row(world, page, "", RowHeight, RowHeight);
        var reset = UiFactory.Button(world, "Reset To Defaults", resetRow, ui, "Reset to defaults", null, UiFactory.Primary,
            new Vector2(460f, ControlHeight), Vector2.Zero, static _ => { }, fontSize: 40f);
        reset.OnClick.AddPersistentListener(screen, static s => s.ResetBindingsBtn());
    }

    /// <summary>
    /// Fills the display page. Each control is stored in the screen before its listener is added,
    /// and starts at its builder's default: switches off, steppers on the first choice, the slider
    /// at its maximum.
    /// </summary>
    private static void BuildDisplay(World world, UIManager ui, SettingsScreen screen, GameObject page)
    {
        screen.fullScreen = SwitchRow(world, page, "Full screen", "Full Screen");
        screen.fullScreen.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.FullScreenChanged(v));
        screen.vsync = SwitchRow(world, page, "Vertical sync", "Vertical Sync");
        screen.vsync.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.VSyncChanged(v));
        screen.frameCap = StepperRow(world, page, "Frame cap", "Frame Cap", new[] { "30 fps", "60 fps", "120 fps", "Unlimited" });
        screen.frameCap.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.FrameCapChanged(v));
        screen.antiAliasing = StepperRow(world, page, "Anti-aliasing", "Anti Aliasing", new[] { "Automatic", "Off", "4x" });
        screen.antiAliasing.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.AntiAliasingChanged(v));
        // The range comes from SettingsManager, so the slider cannot offer a scale outside the
        // limits declared there.
        screen.interfaceScale = SliderRow(world, page, "Interface scale", "Interface Scale", SettingsManager.MinInterfaceScale,
            SettingsManager.MaxInterfaceScale, out screen.interfaceScaleValue);
        screen.interfaceScale.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.InterfaceScaleChanged(v));
        Note(world, page, "Anti-aliasing 4x applies at once; off, at the next start.\nThe interface scale sizes the display of a run.",
            RowHeight * 1.7f, RowHeight * 2.4f);
    }

    /// <summary>
    /// Fills the accessibility page with explained switches and returns the practice one, which
    /// Build passes on to its caller.
    /// </summary>
    private static Toggle BuildAccessibility(World world, UIManager ui, SettingsScreen screen, GameObject page)
    {
        screen.reduceMotion = SwitchRow(world, page, "Reduce motion", "Reduce Motion", "No rocking titles; the sky changes colour slowly");
        screen.reduceMotion.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.ReduceMotionChanged(v));
        screen.highContrastHud = SwitchRow(world, page, "High-contrast display", "High Contrast", "Solid black edges on the clock and counters");
        screen.highContrastHud.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.HighContrastChanged(v));
        screen.colourBlindPalette = SwitchRow(world, page, "Colour-blind palette", "Colour Blind", "Each pickup gets its own shape and colour");
        screen.colourBlindPalette.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.ColourBlindChanged(v));
        screen.hazardOutlines = SwitchRow(world, page, "Hazard outlines", "Hazard Outlines", "A yellow ring round every missile and mine");
        screen.hazardOutlines.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.HazardOutlinesChanged(v));
        // The object is named Ghost Mode though the player reads Practice; a lookup by object name
        // has to use the former.
        screen.practice = SwitchRow(world, page, "Practice", "Ghost Mode", SettingsScreen.PracticeLine);
        screen.practice.OnValueChanged.AddPersistentListener(screen, static (s, v) => s.PracticeChanged(v));
        return screen.practice;
    }

    // ---------- rows ----------

    /// <summary>The next row of a page, in its two heights, with its name on the left (over the row, narrow).</summary>
    private static (GameObject Row, SettingsRow Forms) Row(World world, GameObject page, string label, float wideHeight, float narrowHeight,
        float labelWidth = LabelWidth, float narrowLabelWidth = NarrowWidth - 20f, bool wideLabelOnTop = false)
    {
        var top = new Vector2(0.5f, 1f);
        // A row without a label still needs an object name, hence the fallback. Only its size and
        // two heights are set here; its offset on the page is left at zero.
        var row = UiFactory.Rect(world, label.Length > 0 ? label : "Row", page, top, top, new Vector2(Width, wideHeight), Vector2.Zero);
        var forms = new SettingsRow { wideHeight = wideHeight, narrowHeight = narrowHeight };
        row.GameObject.AttachComponent(forms);
        // An unlabelled row records no parts of its own; its caller must place them with Both or
        // stretch them to the row.
        if (label.Length > 0)
        {
            var text = UiFactory.Text(world, "Label", row.GameObject, label, LabelFont, UiFactory.Ink, TextAlignment.Left,
                Left, Left, new Vector2(labelWidth, RowHeight * 0.8f), new Vector2(10f, 0f));
            // A narrow row no higher than one line keeps its name at mid-height. A higher one,
            // such as a slider's 192, hangs the name from the top, 48 down, which is the middle of
            // the first line.
            bool oneLine = narrowHeight <= RowHeight;
            forms.wide.Add(Place(text.RectTransform, wideLabelOnTop ? TopLeft : Left,
                new Vector2(10f, wideLabelOnTop ? -RowHeight * 0.5f : 0f), new Vector2(labelWidth, RowHeight * 0.8f)));
            forms.narrow.Add(Place(text.RectTransform, oneLine ? Left : TopLeft, new Vector2(10f, oneLine ? 0f : -RowHeight * 0.5f),
                new Vector2(narrowLabelWidth, RowHeight * 0.8f)));
        }
        return (row.GameObject, forms);
    }

    /// <summary>
    /// Describes one place of one part without moving it; the SettingsRow's lists hold the result.
    /// </summary>
    private static Placement Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size) =>
        new() { rect = rect, anchor = anchor, position = position, size = size, inColumn = false };

    /// <summary>Where a part of a row goes in each form; it keeps its size.</summary>
    private static void Both(SettingsRow row, RectTransform rect, Vector2 wideAnchor, Vector2 wideAt, Vector2 narrowAnchor, Vector2 narrowAt)
    {
        // The size is read from the rectangle now and copied into both forms. Give the part its
        // final size before this call, since a later change would not reach the recorded
        // placements.
        row.wide.Add(Place(rect, wideAnchor, wideAt, rect.SizeDelta));
        row.narrow.Add(Place(rect, narrowAnchor, narrowAt, rect.SizeDelta));
    }

    private static void Both(SettingsRow row, Text text, Vector2 wideAnchor, Vector2 wideAt, Vector2 narrowAnchor, Vector2 narrowAt) =>
        Both(row, text.RectTransform, wideAnchor, wideAt, narrowAnchor, narrowAt);

    /// <summary>
    /// Makes a bold column heading in the wide position only; the caller records both forms itself.
    /// </summary>
    private static Text Caption(World world, GameObject row, string text, float x, float width)
    {
        var caption = UiFactory.Text(world, text, row, text, 36f, UiFactory.Ink.WithAlpha(0.8f), TextAlignment.Center,
            Middle, Middle, new Vector2(width, RowHeight * 0.6f), new Vector2(x, 0f));
        caption.Bold = true;
        return caption;
    }

    private static void Note(World world, GameObject page, string text, float wideHeight, float narrowHeight)
    {
        // The row has no label, so the text can take nearly all of it. The heights are fixed by
        // the caller and must suit the wrapped text, as nothing here measures it.
        var (row, _) = Row(world, page, "", wideHeight, narrowHeight);
        var note = UiFactory.Text(world, "Note", row, text, 34f, UiFactory.Ink.WithAlpha(0.85f), TextAlignment.Center,
            Middle, Middle, Vector2.Zero, Vector2.Zero);
        // The note fills its row below a little room, in both forms.
        note.RectTransform.Stretch(10f);
        // These two lines adjust the result of Stretch and so must follow it. The text becomes
        // 28.8 shorter than the row and moves down by 14.4, which leaves all of the gap at the top
        // and none at the bottom.
        note.RectTransform.SizeDelta = new Vector2(-20f, -RowHeight * 0.3f);
        note.RectTransform.AnchoredPosition = new Vector2(0f, -RowHeight * 0.15f);
        note.WordWrap = true;
    }

    /// <summary>
    /// A slider row in whole percent, from 0 to 100.
    /// </summary>
    private static Slider VolumeRow(World world, GameObject page, string label, string name, out Text? value) =>
        SliderRow(world, page, label, name, 0, 100, out value);

    /// <summary>
    /// Builds a labelled slider with its percentage. The invisible hit image carries the Slider;
    /// track, fill and handle are only drawn, and ignore the pointer so that it reaches the hit
    /// image.
    /// </summary>
    private static Slider SliderRow(World world, GameObject page, string label, string name, int min, int max, out Text? value)
    {
        var (rowObject, row) = Row(world, page, label, RowHeight, RowHeight * 2f);
        // The control takes the pointer over the whole height of the row; the track drawn in it is thin.
        var hit = UiFactory.Image(world, name, rowObject, null, Color.White.WithAlpha(0f), Middle, Middle, new Vector2(380f, RowHeight),
            new Vector2(150f, 0f));
        var track = UiFactory.Image(world, "Track", hit.GameObject, null, Track, Middle, Middle, new Vector2(380f, 24f), Vector2.Zero);
        track.CornerRadius = 12f;
        track.RaycastTarget = false;
        // As large as the track; the horizontal fill amount, not the width, shows how far along
        // the value is.
        var fill = UiFactory.Image(world, "Fill", track.GameObject, null, UiFactory.Primary, Middle, Middle, new Vector2(380f, 24f), Vector2.Zero);
        fill.CornerRadius = 12f;
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.RaycastTarget = false;
        var handle = UiFactory.Image(world, "Handle", hit.GameObject, null, Color.White, Middle, Middle, new Vector2(52f, 52f), Vector2.Zero);
        handle.CornerRadius = 26f;
        handle.RaycastTarget = false;
        var slider = new Slider { Min = min, Max = max, Step = SettingsManager.VolumeStep, Fill = fill, Handle = handle.RectTransform };
        slider.TargetGraphic = handle;
        // Starts at the maximum, matching the text made below, and without notifying.
        slider.SetValueWithoutNotify(max);
        hit.GameObject.AttachComponent(slider);
        value = UiFactory.Text(world, "Value", rowObject, max + "%", 40f, UiFactory.Ink, TextAlignment.Right, Middle, Middle,
            new Vector2(140f, RowHeight * 0.8f), new Vector2(420f, 0f));
        // Narrow, the value stands right of the name and the track has the line under them.
        Both(row, hit.RectTransform, Middle, new Vector2(150f, 0f), Bottom, new Vector2(0f, RowHeight * 0.5f));
        // Narrow, the 140-wide value ends 10 from the right edge on the name's line, and the
        // 96-high hit area takes exactly the lower half of the 192-high row.
        Both(row, value, Middle, new Vector2(420f, 0f), TopRight, new Vector2(-80f, -RowHeight * 0.5f));
        return slider;
    }

    /// <summary>
    /// Builds an on/off pill, with or without an explaining line. The line decides the row's
    /// heights, where the name goes and where the pill stands in the narrow form.
    /// </summary>
    private static Toggle SwitchRow(World world, GameObject page, string label, string name, string? line = null)
    {
        bool explained = line is not null;
        // Narrow, an explained switch stands under its name, beside its line; a bare one keeps the name's line.
        var (rowObject, row) = explained
            ? Row(world, page, label, RowHeight * 1.6f, RowHeight + 130f, wideLabelOnTop: true)
            : Row(world, page, label, RowHeight, RowHeight, narrowLabelWidth: NarrowWidth - 280f);
        // The corner radius below is half this height, 44, which rounds the ends fully.
        var size = new Vector2(220f, ControlHeight);
        var image = UiFactory.Image(world, name, rowObject, null, UiFactory.Secondary, Middle, Middle, size, new Vector2(230f, 0f));
        if (line is not null)
        {
            // The line is made in about its wide place; the placements recorded below are what
            // each form uses.
            var text = UiFactory.Text(world, "Line", rowObject, line, 32f, UiFactory.Ink.WithAlpha(0.8f), TextAlignment.Left,
                Left, Left, new Vector2(Width - 20f, RowHeight * 0.6f), new Vector2(10f, -RowHeight * LineDrop));
            text.WordWrap = true;
            // Wide, the name's middle is 48 under the top, and the line sits 0.68 of a row lower,
            // at about 113 in a row of 153.6.
            row.wide.Add(Place(text.RectTransform, TopLeft, new Vector2(10f, -RowHeight * (0.5f + LineDrop)), new Vector2(Width - 20f, RowHeight * 0.6f)));
            // Narrow, the line takes the lower left, 320 wide and 124 high, centred in the 130
            // units under the name. The pill begins 230 from the right edge, so on a 600-wide page
            // 40 units stay free between them.
            row.narrow.Add(Place(text.RectTransform, BottomLeft, new Vector2(10f, 65f), new Vector2(NarrowWidth - 280f, 124f)));
            Both(row, image.RectTransform, new Vector2(0.5f, 1f), new Vector2(230f, -RowHeight * 0.5f), BottomRight, new Vector2(-120f, 65f));
        }
        else
        {
            Both(row, image.RectTransform, Middle, new Vector2(230f, 0f), Right, new Vector2(-120f, 0f));
        }
        image.CornerRadius = size.Y * 0.5f;
        // On and Off lie on top of each other in the middle of the pill; the toggle holds them as
        // its two graphics.
        var on = UiFactory.Text(world, "On", image.GameObject, "On", 40f, UiFactory.Ink, TextAlignment.Center, Middle, Middle,
            size * 0.8f, Vector2.Zero);
        var off = UiFactory.Text(world, "Off", image.GameObject, "Off", 40f, UiFactory.Ink, TextAlignment.Center,
            Middle, Middle, size * 0.8f, Vector2.Zero);
        on.Bold = off.Bold = true;
        var toggle = new Toggle { Graphic = on, OffGraphic = off };
        // Set before any caller adds a listener, and without notifying, so every switch begins off
        // with no setting touched.
        toggle.SetIsOnWithoutNotify(false);
        image.GameObject.AttachComponent(toggle);
        // SwitchFace gets both the toggle and the pill's image, so it is made after them.
        image.GameObject.AttachComponent(new SwitchFace { toggle = toggle, image = image });
        return toggle;
    }

    /// <summary>
    /// Builds a labelled pill that steps through a list of choices. The list must not be empty,
    /// because the first entry is read for the starting text.
    /// </summary>
    private static Stepper StepperRow(World world, GameObject page, string label, string name, string[] choices)
    {
        var (rowObject, row) = Row(world, page, label, RowHeight, RowHeight * 2f);
        var size = new Vector2(400f, ControlHeight);
        var image = UiFactory.Image(world, name, rowObject, null, UiFactory.Secondary, Middle, Middle, size, new Vector2(190f, 0f));
        Both(row, image.RectTransform, Middle, new Vector2(190f, 0f), Bottom, new Vector2(0f, RowHeight * 0.5f));
        image.CornerRadius = size.Y * 0.5f;
        // At 80 percent of the pill's 400 width, the text leaves 40 units free at each end.
        var text = UiFactory.Text(world, "Choice", image.GameObject, choices[0], 40f, UiFactory.Ink, TextAlignment.Center,
            Middle, Middle, size * 0.8f, Vector2.Zero);
        text.Bold = true;
        var stepper = new Stepper { Label = text };
        // Starts at index 0, the same choice the label was made with; callers add their listeners
        // only after this.
        stepper.SetChoices(choices, 0);
        image.GameObject.AttachComponent(stepper);
        return stepper;
    }
}
