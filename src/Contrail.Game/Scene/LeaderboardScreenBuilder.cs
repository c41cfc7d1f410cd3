/*
 * Assembles the leaderboard window once and hands its changing parts to a LeaderboardScreen, which
 * answers the clicks. Build takes the shared frame, fills three panels (aircraft filter, board,
 * player) and stores the labels and rows that change in the screen's fields, while the click
 * listeners call back into that same object. Place records a tall and a wide position for each
 * panel, and BuildEditor adds the text-entry overlay. The screen is attached only when its fields
 * are filled, and the root is then switched off and returned.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.Leaderboard;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>
/// The "Leaderboard" screen: which aircraft's board, ten rows a page of the top hundred with a Watch button
/// each, the player's own rank, and their name and the score service's address with a text field to change
/// them. Panels stack on a tall window and stand in two columns on a wide one. Built inactive; the start
/// screen opens it.
/// </summary>
internal static class LeaderboardScreenBuilder
{
    public const int SortOrder = 30;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color Soft = Color.White.WithAlpha(0.8f);

    public static GameObject Build(World world, LeaderboardLink? link, IReadOnlyList<string> aircraft)
    {
        var icons = IconLibrary.Shared;
        var frame = PanelScreenFrame.Build(world, "Leaderboard screen", SortOrder, "Leaderboard", 560f);
        var root = frame.Root;
        var close = frame.Close;
        var blockRect = frame.Block;
        var fit = frame.Fit;
        var block = blockRect.GameObject;

        // Made before the controls because their listeners capture it. ToArray takes a copy, so
        // later changes to the caller's list do not reach the screen; link may be null and is
        // passed on as it is.
        var screen = new LeaderboardScreen
        {
            link = link,
            aircraft = aircraft.ToArray(),
            closeButton = close,
            block = blockRect,
            fit = fit,
            portraitBlock = PanelScreenFrame.PortraitBlock,
            landscapeBlock = PanelScreenFrame.LandscapeBlock,
        };

        // Which board: all aircraft, or one.
        var filter = Panel(world, "Aircraft", block);
        // The arrows sit at 8% and 92% of the panel's width and the label fills 16% to 84%. On the
        // 1000-unit panel the left arrow covers 35 to 125 and the label starts at 160, so a long
        // aircraft name has its own room.
        var previous = ShopWidgets.Button(world, "Previous aircraft", filter.GameObject, new Vector2(0.08f, 0.5f), new Vector2(90f, 90f), Vector2.Zero,
            ShopArt.Quiet, icons.ArrowLeft);
        previous.OnClick.AddListener(() => screen.StepAircraft(-1));
        var next = ShopWidgets.Button(world, "Next aircraft", filter.GameObject, new Vector2(0.92f, 0.5f), new Vector2(90f, 90f), Vector2.Zero,
            ShopArt.Quiet, icons.ArrowRight);
        next.OnClick.AddListener(() => screen.StepAircraft(1));
        screen.aircraftTxt = Stretched(world, "Shown aircraft", filter, "All aircraft", 48f, new Vector2(0.16f, 0.1f), new Vector2(0.84f, 0.9f), TextAlignment.Center, bold: true);

        // The board: ten rows a page.
        var board = Panel(world, "Board", block);
        // Each heading uses the same left and right fractions and the same alignment as its column
        // in the row loop below; change both together or the headings drift off their columns.
        Stretched(world, "Heading rank", board, "#", 30f, new Vector2(0.02f, 0.9f), new Vector2(0.1f, 0.97f), TextAlignment.Right);
        Stretched(world, "Heading name", board, "Name", 30f, new Vector2(0.13f, 0.9f), new Vector2(0.45f, 0.97f), TextAlignment.Left);
        Stretched(world, "Heading aircraft", board, "Aircraft", 30f, new Vector2(0.46f, 0.9f), new Vector2(0.63f, 0.97f), TextAlignment.Left);
        Stretched(world, "Heading time", board, "Time", 30f, new Vector2(0.63f, 0.9f), new Vector2(0.78f, 0.97f), TextAlignment.Right);
        int rows = LeaderboardScreen.RowsPerPage;
        // Parallel arrays: one index reaches the rank, name, aircraft, time, watch label and mark
        // of the same row, so they must all have RowsPerPage entries.
        screen.rankTxts = new Text[rows];
        screen.nameTxts = new Text[rows];
        screen.aircraftTxts = new Text[rows];
        screen.timeTxts = new Text[rows];
        screen.watchLabels = new Text[rows];
        screen.rowMarks = new Image[rows];
        const float rowTop = 0.89f, rowHeight = 0.077f;
        for (int i = 0; i < rows; i++)
        {
            // Rows are fractions of the board's height, counted down from its top. Row 0 runs from
            // 0.89 to 0.819, and 0.006 of each step is left as a gap. With ten rows the last one
            // ends at 0.126, just above the page buttons and page number, so more or taller rows
            // would run into them.
            float top = rowTop - i * rowHeight;
            float bottom = top - rowHeight + 0.006f;
            var mark = UiFactory.Image(world, "Row", board.GameObject, null, Color.White.WithAlpha(i % 2 == 0 ? 0.07f : 0.03f), Vector2.Zero, Centre, Vector2.Zero, Vector2.Zero);
            // The stripe is only decoration and must not take presses.
            mark.RaycastTarget = false;
            mark.CornerRadius = 12f;
            mark.RectTransform.AnchorMin = new Vector2(0.015f, bottom);
            mark.RectTransform.AnchorMax = new Vector2(0.985f, top);
            screen.rowMarks[i] = mark;
            screen.rankTxts[i] = Stretched(world, "Rank", board, "", 32f, new Vector2(0.02f, bottom), new Vector2(0.1f, top), TextAlignment.Right, bold: true);
            screen.nameTxts[i] = Stretched(world, "Name", board, "", 32f, new Vector2(0.13f, bottom), new Vector2(0.45f, top), TextAlignment.Left);
            screen.aircraftTxts[i] = Stretched(world, "Aircraft", board, "", 30f, new Vector2(0.46f, bottom), new Vector2(0.63f, top), TextAlignment.Left);
            screen.timeTxts[i] = Stretched(world, "Time", board, "", 32f, new Vector2(0.63f, bottom), new Vector2(0.78f, top), TextAlignment.Right, bold: true);
            // A for loop has one i shared by all its lambdas. Without this copy every Watch button
            // would pass the value i has after the loop, one past the last row.
            int index = i;
            // The button has a fixed size, centred on the row. Its 52 units fit the thinnest row,
            // which is 0.071 of the 820-unit wide layout, or about 58.
            var watch = ShopWidgets.Button(world, "Watch", board.GameObject, new Vector2(0.895f, (top + bottom) * 0.5f), new Vector2(150f, 52f), Vector2.Zero,
                UiFactory.Primary, label: "Watch", fontSize: 28f);
            watch.OnClick.AddListener(() => screen.Watch(index));
            // Relies on ShopWidgets.Button naming its text child "Label"; if that name changes,
            // this line fails while the screen is being built.
            screen.watchLabels[i] = watch.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        }
        // Lies across the middle rows, from 0.35 to 0.65 of the height, and starts empty; text
        // here and in those rows at the same time would overlap.
        screen.boardTxt = Stretched(world, "Board message", board, "", 40f, new Vector2(0.06f, 0.35f), new Vector2(0.94f, 0.65f), TextAlignment.Center);
        var earlier = ShopWidgets.Button(world, "Earlier page", board.GameObject, new Vector2(0.12f, 0.058f), new Vector2(170f, 60f), Vector2.Zero,
            ShopArt.Quiet, label: "Previous", fontSize: 28f);
        earlier.OnClick.AddListener(() => screen.StepPage(-1));
        var later = ShopWidgets.Button(world, "Later page", board.GameObject, new Vector2(0.88f, 0.058f), new Vector2(170f, 60f), Vector2.Zero,
            ShopArt.Quiet, label: "Next", fontSize: 28f);
        later.OnClick.AddListener(() => screen.StepPage(1));
        screen.pageTxt = Stretched(world, "Page", board, "", 30f, new Vector2(0.25f, 0.02f), new Vector2(0.75f, 0.1f), TextAlignment.Center);

        // The player: rank, name and service.
        var you = Panel(world, "You", block);
        // The panel is cut into four bands from top to bottom: rank, name, address and status.
        // Each Change button is centred on its band, for example 0.62 for the name's 0.52 to 0.72,
        // so moving a band means moving its button.
        screen.mineTxt = Stretched(world, "Your rank", you, "", 40f, new Vector2(0.04f, 0.76f), new Vector2(0.96f, 0.95f), TextAlignment.Center, bold: true);
        screen.nameTxt = Stretched(world, "Your name", you, "", 34f, new Vector2(0.04f, 0.52f), new Vector2(0.72f, 0.72f), TextAlignment.Left);
        var editName = ShopWidgets.Button(world, "Change name", you.GameObject, new Vector2(0.86f, 0.62f), new Vector2(220f, 64f), Vector2.Zero,
            UiFactory.Secondary, label: "Change", fontSize: 30f);
        editName.OnClick.AddListener(() => screen.EditName());
        screen.addressTxt = Stretched(world, "Service address", you, "", 30f, new Vector2(0.04f, 0.29f), new Vector2(0.72f, 0.49f), TextAlignment.Left);
        var editAddress = ShopWidgets.Button(world, "Change address", you.GameObject, new Vector2(0.86f, 0.39f), new Vector2(220f, 64f), Vector2.Zero,
            UiFactory.Secondary, label: "Change", fontSize: 30f);
        editAddress.OnClick.AddListener(() => screen.EditAddress());
        screen.statusTxt = Stretched(world, "Status", you, "", 30f, new Vector2(0.04f, 0.04f), new Vector2(0.96f, 0.26f), TextAlignment.Center);

        // Offsets are from the block's centre. Tall, the three panels stack from 805 down to -805,
        // exactly the 1610 of PortraitBlock. Wide, filter and player fill the left column and the
        // board the right, from -950 to 950 with a 20-unit gap, inside the 1900 by 820 of
        // LandscapeBlock. A change to one size needs its neighbours checked in both layouts.
        Place(screen, filter, new Vector2(1000f, 120f), new Vector2(0f, 745f), new Vector2(940f, 120f), new Vector2(-480f, 350f));
        Place(screen, board, new Vector2(1000f, 1040f), new Vector2(0f, 155f), new Vector2(940f, 820f), new Vector2(480f, 0f));
        Place(screen, you, new Vector2(1000f, 420f), new Vector2(0f, -595f), new Vector2(940f, 660f), new Vector2(-480f, -80f));

        BuildEditor(world, root, screen);
        root.AttachComponent(screen);
        root.SetActive(false);
        return root;
    }

    /// <summary>A panel over the whole screen with one text field, for the name or the address, and its two buttons.</summary>
    private static void BuildEditor(World world, GameObject root, LeaderboardScreen screen)
    {
        // Parented to the root and not to the block, so stretching it covers the whole window and
        // not just the area of the panels.
        var shade = UiFactory.Image(world, "Editor", root, null, Color.FromHex(0x0B1626).WithAlpha(0.78f), Vector2.Zero, Centre, Vector2.Zero, Vector2.Zero);
        shade.RectTransform.Stretch();
        var panel = ShopWidgets.Panel(world, "Editor panel", shade.GameObject, Centre, new Vector2(940f, 520f), Vector2.Zero, ShopArt.Panel.WithAlpha(0.97f));
        var rect = panel.RectTransform;
        screen.editorTitle = Stretched(world, "Editor title", rect, "", 48f, new Vector2(0.05f, 0.78f), new Vector2(0.95f, 0.95f), TextAlignment.Center, bold: true);
        var box = UiFactory.Image(world, "Field", panel.GameObject, null, Color.White.WithAlpha(0.95f), Vector2.Zero, Centre, Vector2.Zero, Vector2.Zero);
        box.CornerRadius = 16f;
        box.RectTransform.AnchorMin = new Vector2(0.05f, 0.52f);
        box.RectTransform.AnchorMax = new Vector2(0.95f, 0.74f);
        var typed = Stretched(world, "Typed", box.RectTransform, "", 40f, new Vector2(0.03f, 0.05f), new Vector2(0.97f, 0.95f), TextAlignment.Left);
        // Stretched gives a near-white colour, which would vanish on the almost white field, so
        // the typed text is made dark.
        typed.Color = Color.FromHex(0x1D3557);
        // A long address gets smaller instead of running out of the box.
        typed.ShrinkToFit = true;
        var field = new TextField { display = typed };
        box.GameObject.AttachComponent(field);
        screen.field = field;
        screen.editorHint = Stretched(world, "Editor hint", rect, "", 28f, new Vector2(0.05f, 0.36f), new Vector2(0.95f, 0.5f), TextAlignment.Center);
        var keep = ShopWidgets.Button(world, "Keep", panel.GameObject, new Vector2(0.72f, 0.18f), new Vector2(260f, 90f), Vector2.Zero,
            UiFactory.Primary, label: "Keep", fontSize: 40f);
        // Keep and Cancel speak only to the text field; the screen holds the same field and no
        // listener is added on it here.
        keep.OnClick.AddListener(() => field.Confirm());
        var cancel = ShopWidgets.Button(world, "Cancel", panel.GameObject, new Vector2(0.28f, 0.18f), new Vector2(260f, 90f), Vector2.Zero,
            UiFactory.Secondary, label: "Cancel", fontSize: 40f);
        cancel.OnClick.AddListener(() => field.Cancel());
        screen.editor = shade.GameObject;
        // Switching off the shade hides the panel, field and buttons with it, since they are all
        // its descendants. The screen keeps this object as its editor.
        shade.GameObject.SetActive(false);
    }

    /// <summary>
    /// The size given here is the same for all three panels; their real sizes for each layout are
    /// the ones handed to Place.
    /// </summary>
    private static RectTransform Panel(World world, string name, GameObject block) =>
        ShopWidgets.Panel(world, name, block, Centre, new Vector2(1000f, 300f), Vector2.Zero, ShopArt.Panel).RectTransform;

    /// <summary>
    /// Adds one entry to each list per call, so the same index in portrait and landscape means the
    /// same panel.
    /// </summary>
    private static void Place(LeaderboardScreen screen, RectTransform panel, Vector2 tallSize, Vector2 tallAt, Vector2 wideSize, Vector2 wideAt)
    {
        screen.portrait.Add(UiFactory.Place(panel, Centre, tallAt, tallSize, inColumn: false));
        screen.landscape.Add(UiFactory.Place(panel, Centre, wideAt, wideSize, inColumn: false));
    }

    /// <summary>
    /// Places text by fractions of its parent: size and position are zero, so the two anchors alone
    /// set the box, and it follows the parent when the layout changes. From 0.02 to 0.1 of a
    /// 1000-unit panel is 80 units wide. Bold also picks the colour: full white when set, otherwise
    /// the softer white.
    /// </summary>
    private static Text Stretched(World world, string name, RectTransform parent, string content, float fontSize, Vector2 min, Vector2 max,
        TextAlignment alignment, bool bold = false)
    {
        var text = UiFactory.Text(world, name, parent.GameObject, content, fontSize, bold ? Color.White : Soft, alignment, Vector2.Zero, Centre,
            Vector2.Zero, Vector2.Zero);
        text.RectTransform.AnchorMin = min;
        text.RectTransform.AnchorMax = max;
        text.Bold = bold;
        return text;
    }
}
