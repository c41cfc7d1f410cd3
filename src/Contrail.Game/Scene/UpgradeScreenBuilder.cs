/*
 * Builds the upgrade screen's object tree under one canvas root and wires its controllers. Build
 * lays down the backdrop first, then the title, close button and wallet total, then a centred
 * holder that Row fills once per power-up. Each Row call creates its widgets and hands them to a
 * new upgrade component of the type given, so a track's behaviour comes from that type while its
 * layout is shared. The UpgradeController goes on last, when the total and close button it refers
 * to exist, and the root is returned switched off.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.Progression;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>
/// The upgrade screen: a row per power-up track (icon, name, level strip, duration, price button), the
/// wallet's total and a close button, over a slowly scrolling backdrop. Built inactive; the menu opens it.
/// </summary>
internal static class UpgradeScreenBuilder
{
    public const int SortOrder = 30;
    private const float RowWidth = 1000f;
    private const float RowHeight = 190f;
    private const float RowGap = 14f;
    /// <summary>
    /// Distance between the left edges of neighbouring slots: a slot is 42 wide, so 58 leaves a gap
    /// of 16.
    /// </summary>
    private const float SlotStep = 58f;

    public static GameObject Build(World world)
    {
        var icons = IconLibrary.Shared;
        var root = UiFactory.Canvas(world, "Upgrade screen", SortOrder);
        var backdrop = UiFactory.Image(world, "Backdrop", root, null, ShopArt.Backdrop, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        backdrop.RectTransform.Stretch();
        // The pattern lies over the plain colour and fills the canvas too, so it is taken out of
        // pointer hits.
        var pattern = UiFactory.Image(world, "Pattern", root, ShopArt.BackdropPattern, Color.White, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        pattern.RectTransform.Stretch();
        pattern.RaycastTarget = false;
        pattern.GameObject.AddComponent<ImgMatTextureScroll>();

        var top = new Vector2(0.5f, 1f);
        var title = UiFactory.Text(world, "Title", root, "Upgrades", 80f, Color.White, TextAlignment.Center, top, ShopWidgets.Centre,
            new Vector2(420f, 110f), new Vector2(0f, -80f));
        title.Bold = true;
        var close = ShopWidgets.Button(world, "Close", root, new Vector2(0f, 1f), new Vector2(150f, 150f), new Vector2(110f, -110f),
            ShopArt.Quiet, icons.Close);
        var total = ShopWidgets.CoinAmount(world, "Wallet", root, icons.Coin, new Vector2(1f, 1f), new Vector2(1f, 0.5f),
            new Vector2(-40f, -80f), 84f);

        // Sized to hold exactly four rows and three gaps: 4 × 190 + 3 × 14 = 802. Adding a row
        // means changing this height and all the offsets below.
        var rows = UiFactory.Rect(world, "Rows", root, ShopWidgets.Centre, ShopWidgets.Centre,
            new Vector2(RowWidth, 4f * RowHeight + 3f * RowGap), Vector2.Zero).GameObject;
        rows.AttachComponent(new ColumnFit { below = title.RectTransform });
        // Offsets run from the holder's centre, up being positive, in steps of 190 + 14 = 204:
        // 306, 102, -102 and -306. The top row's upper edge is then 306 + 95 = 401, half of 802.
        Row<ShieldUpgrade>(world, rows, 1.5f * (RowHeight + RowGap), "Shield", icons.Shield);
        Row<BoostUpgrade>(world, rows, 0.5f * (RowHeight + RowGap), "Boost", icons.Boost);
        Row<MagnetUpgrade>(world, rows, -0.5f * (RowHeight + RowGap), "Magnet", icons.Magnet);
        Row<CoinDoublerUpgrade>(world, rows, -1.5f * (RowHeight + RowGap), "Coin doubler", icons.CoinDoubler);

        root.AttachComponent(new UpgradeController { totalCoinsTxt = total, closeButton = close });
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The new() constraint lets the row create its own upgrade component.
    /// </summary>
    private static void Row<T>(World world, GameObject root, float y, string name, Sprite icon) where T : PowerUpUpgrade, new()
    {
        var panel = ShopWidgets.Panel(world, name + " row", root, ShopWidgets.Centre, new Vector2(RowWidth, RowHeight),
            new Vector2(0f, y), ShopArt.Panel);
        var row = panel.GameObject;
        // Anchor and pivot at the left middle, so x offsets count from the panel's left edge: the
        // icon spans 28 to 152 and the texts start at 176.
        var left = new Vector2(0f, 0.5f);
        UiFactory.Image(world, "Icon", row, icon, Color.White, left, left, new Vector2(124f, 124f), new Vector2(28f, 0f))
            .RaycastTarget = false;
        var label = UiFactory.Text(world, "Name", row, name, 60f, Color.White, TextAlignment.Left, left, left,
            new Vector2(520f, 72f), new Vector2(176f, 56f));
        label.Bold = true;
        var slots = UiFactory.Rect(world, "Slots", row, left, left, new Vector2(SlotStep * 6f, 60f), new Vector2(176f, -4f));
        UiFactory.Image(world, "Slot", slots.GameObject, ShopArt.InactiveSlot, Color.White, left, left, new Vector2(42f, 60f),
            Vector2.Zero).RaycastTarget = false;
        var duration = UiFactory.Text(world, "Duration", row, "", 56f, Color.White.WithAlpha(0.85f), TextAlignment.Left,
            left, left, new Vector2(545f, 66f), new Vector2(176f, -66f));
        var buy = ShopWidgets.Button(world, "Upgrade", row, new Vector2(1f, 0.5f), new Vector2(250f, 150f), new Vector2(-150f, 0f),
            ShopArt.Buy, IconLibrary.Shared.Coin, "5");
        // The price text is found by the child name "Label" inside the button; if ShopWidgets
        // names that child differently, this line throws while the screen is being built.
        var price = buy.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
        row.AttachComponent(new T
        {
            slotsParent = slots,
            activeSlot = ShopArt.ActiveSlot,
            inactiveSlot = ShopArt.InactiveSlot,
            upgradePriceText = price,
            upgradeButton = buy,
            durationText = duration,
            slotStep = new Vector2(SlotStep, 0f),
        });
    }
}
