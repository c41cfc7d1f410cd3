/*
 * Builds the common shell of a panel screen and returns its parts for the caller to fill. Build
 * lays a stretched backdrop and a scrolling pattern on a new canvas, then adds the title, the
 * close button and an empty block. A ColumnFit on the block is told to stay below the title, so
 * the title has to exist first. The caller adds its panels to Block and decides what Close does,
 * as no listener is attached here.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Icons;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>
/// What every full-window screen of panels shares: the shop's scrolling backdrop, a title with a close button
/// beside it, and the block of panels fitted below the title.
/// </summary>
internal sealed class PanelScreenFrame
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private PanelScreenFrame(GameObject root, Text title, Button close, RectTransform block, ColumnFit fit)
    {
        Root = root;
        Title = title;
        Close = close;
        Block = block;
        Fit = fit;
    }

    public GameObject Root { get; }
    public Text Title { get; }
    public Button Close { get; }
    public RectTransform Block { get; }
    public ColumnFit Fit { get; }

    /// <summary>
    /// The block's design size for tall and wide windows. Screens lay out their panels in these
    /// units from the block's centre, so changing a size means placing those panels again.
    /// </summary>
    public static Vector2 PortraitBlock => new(1000f, 1610f);
    public static Vector2 LandscapeBlock => new(1900f, 820f);

    public static PanelScreenFrame Build(World world, string name, int sortOrder, string title, float titleWidth)
    {
        var root = UiFactory.Canvas(world, name, sortOrder);
        var backdrop = UiFactory.Image(world, "Backdrop", root, null, ShopArt.Backdrop, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        backdrop.RectTransform.Stretch();
        var pattern = UiFactory.Image(world, "Pattern", root, ShopArt.BackdropPattern, Color.White, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        pattern.RectTransform.Stretch();
        // The pattern covers the whole window and must not take presses.
        pattern.RaycastTarget = false;
        pattern.GameObject.AddComponent<ImgMatTextureScroll>();

        var heading = UiFactory.Text(world, "Title", root, title, 80f, Color.White, TextAlignment.Center, new Vector2(0.5f, 1f),
            Centre, new Vector2(titleWidth, 110f), new Vector2(0f, -80f));
        heading.Bold = true;
        var close = ShopWidgets.Button(world, "Close", root, new Vector2(0f, 1f), new Vector2(120f, 120f), new Vector2(100f, -80f),
            ShopArt.Quiet, IconLibrary.Shared.Close);

        // Starts at the tall size; the wide size is left to the screen that uses the frame.
        var block = UiFactory.Rect(world, "Panels", root, Centre, Centre, PortraitBlock, Vector2.Zero);
        var fit = new ColumnFit { below = heading.RectTransform };
        block.GameObject.AttachComponent(fit);
        return new PanelScreenFrame(root, heading, close, block, fit);
    }
}
