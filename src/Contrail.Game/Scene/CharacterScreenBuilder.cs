/*
 * Lays out the screen where aircraft are browsed, unlocked, upgraded and chosen, then connects the
 * components that run it. CharacterScroller is the centre: the arrows, unlock, select and back
 * buttons call it, and the swipe area and the turning-speed row hold a reference to it. The
 * widgets come first because the components take them as fields, and references back to the
 * scroller are set once it exists. Everything ends up under one root, so switching the root shows
 * or hides the whole screen.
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
/// The character screen: a backdrop canvas, the carousel's perspective camera drawing the aircraft over it,
/// and the controls canvas on top (arrows, texts, price and unlock, turning-speed row and select). The
/// carousel component sits on the screen's root, so its aircraft are children of the screen. Built inactive.
/// </summary>
internal static class CharacterScreenBuilder
{
    /// <summary>
    /// The backdrop canvas uses one less, and the carousel camera draws just before this order, so
    /// the aircraft land between 30 and 31. All three follow this constant.
    /// </summary>
    public const int ControlsOrder = 31;
    /// <summary>
    /// Distance from one upgrade slot to the next: a slot is 42 wide, which leaves 16 between
    /// neighbours.
    /// </summary>
    private const float SlotStep = 58f;

    public static GameObject Build(World world)
    {
        var icons = IconLibrary.Shared;
        var root = world.CreateObject("Character screen");

        // It takes the pointer, so a press during a slide, when the controls take none, cannot reach the screens below.
        var back = UiFactory.Canvas(world, "Character backdrop", ControlsOrder - 1);
        UiFactory.Image(world, "Backdrop", back, null, ShopArt.Backdrop, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero)
            .RectTransform.Stretch();
        var pattern = UiFactory.Image(world, "Pattern", back, ShopArt.BackdropPattern, Color.White, Vector2.Zero, Vector2.Zero,
            Vector2.Zero, Vector2.Zero);
        pattern.RectTransform.Stretch();
        pattern.GameObject.AttachComponent(new ImgMatTextureScroll { uvAnimationRate = new Vector2(-0.012f, 0.006f) });
        // The canvas is created without a parent, so it must be moved under the root; otherwise it
        // would stay visible when the screen is switched off. The controls canvas gets the same
        // treatment.
        back.Transform.SetParent(root.Transform);

        var cameraObject = world.CreateObject("Carousel camera", root.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0f, -15f, 17f);
        // Not clearing the background keeps the backdrop visible behind the aircraft. The camera
        // stands about 23 units from the point it looks at, well inside the clip range of 0.5 to
        // 200.
        cameraObject.AttachComponent(new Camera
        {
            IsMain = false,
            Orthographic = false,
            ClearsBackground = false,
            DrawBeforeCanvasOrder = ControlsOrder,
            Depth = 10,
            LookAt = new Vector3(0f, 0.6f, 0f),
            NearClip = 0.5f,
            FarClip = 200f,
        });
        var carouselCamera = cameraObject.AddComponent<CarouselCamera>();

        var controls = UiFactory.Canvas(world, "Character controls", ControlsOrder);
        var controlsCanvas = controls.GetComponent<Canvas>()!;
        // Left and Right turn the carousel; during a slide the keys must not wander to the start screen below.
        controlsCanvas.HorizontalKeysMoveFocus = false;
        controlsCanvas.BlocksFocusBelow = true;
        carouselCamera.layoutCanvas = controlsCanvas;
        controls.Transform.SetParent(root.Transform);
        var raycaster = controls.GetComponent<CanvasInputReceiver>()!;
        // Fully transparent but still a raycast target, it gives the swipe component the whole
        // window to receive the pointer on. Its scroller is set at the end, once that exists.
        var swipeArea = UiFactory.Image(world, "Swipe area", controls, null, Color.White.WithAlpha(0f), Vector2.Zero, Vector2.Zero,
            Vector2.Zero, Vector2.Zero);
        swipeArea.RectTransform.Stretch();
        var swipe = new CarouselSwipe();
        swipeArea.GameObject.AttachComponent(swipe);

        var top = new Vector2(0.5f, 1f);
        var title = UiFactory.Text(world, "Title", controls, "Aircraft", 80f, Color.White, TextAlignment.Center, top,
            ShopWidgets.Centre, new Vector2(560f, 110f), new Vector2(0f, -80f));
        title.Bold = true;
        var backButton = ShopWidgets.Button(world, "Back", controls, new Vector2(0f, 1f), new Vector2(150f, 150f),
            new Vector2(110f, -110f), ShopArt.Quiet, icons.Close);
        var wallet = ShopWidgets.CoinAmount(world, "Wallet", controls, icons.Coin, new Vector2(1f, 1f), new Vector2(1f, 0.5f),
            new Vector2(-40f, -80f), 84f);
        var shipName = UiFactory.Text(world, "Name", controls, "", 96f, Color.White, TextAlignment.Center, top,
            ShopWidgets.Centre, new Vector2(900f, 120f), new Vector2(0f, -230f));
        shipName.Bold = true;
        var shipType = UiFactory.Text(world, "Type", controls, "", 56f, Color.White.WithAlpha(0.85f), TextAlignment.Center, top,
            ShopWidgets.Centre, new Vector2(900f, 76f), new Vector2(0f, -320f));

        // The arrows keep to the middle column in a wide window: the aircraft is drawn between them only.
        var leftArrow = ShopWidgets.Button(world, "Left", controls, ShopWidgets.Centre, new Vector2(150f, 150f),
            new Vector2(-430f, 40f), ShopArt.Quiet, icons.ArrowLeft);
        var rightArrow = ShopWidgets.Button(world, "Right", controls, ShopWidgets.Centre, new Vector2(150f, 150f),
            new Vector2(430f, 40f), ShopArt.Quiet, icons.ArrowRight);
        var lockIcon = UiFactory.Image(world, "Lock", controls, icons.Lock, Color.White, ShopWidgets.Centre, ShopWidgets.Centre,
            new Vector2(130f, 130f), new Vector2(0f, -60f));
        // Lets a press on the lock pass through to the swipe area.
        lockIcon.RaycastTarget = false;

        var bottom = new Vector2(0.5f, 0f);
        // Shares its anchor, size and offset with the upgrade panel below, so only one of the two
        // can be shown at a time. Unlock belongs to this panel and Select to the other, so each
        // button comes and goes with its panel.
        var pricePanel = ShopWidgets.Panel(world, "Price", controls, bottom, new Vector2(1000f, 320f), new Vector2(0f, 220f), ShopArt.Panel);
        var price = ShopWidgets.CoinAmount(world, "Price amount", pricePanel.GameObject, icons.Coin, ShopWidgets.Centre,
            ShopWidgets.Centre, new Vector2(40f, 80f), 90f);
        var unlock = ShopWidgets.Button(world, "Unlock", pricePanel.GameObject, ShopWidgets.Centre, new Vector2(600f, 150f),
            new Vector2(0f, -70f), ShopArt.Buy, icons.Cart, "Unlock");

        var upgradePanel = ShopWidgets.Panel(world, "Turning upgrade", controls, bottom, new Vector2(1000f, 320f), new Vector2(0f, 220f),
            ShopArt.Panel);
        var upgradeObject = upgradePanel.GameObject;
        var left = new Vector2(0f, 0.5f);
        var turnLabel = UiFactory.Text(world, "Label", upgradeObject, "Turning speed", 56f, Color.White, TextAlignment.Left, left, left,
            new Vector2(430f, 72f), new Vector2(40f, 110f));
        turnLabel.Bold = true;
        var speed = UiFactory.Text(world, "Speed", upgradeObject, "", 56f, Color.White.WithAlpha(0.85f), TextAlignment.Left, left, left,
            new Vector2(310f, 72f), new Vector2(400f, 40f));
        // Room for six steps: 6 x 58 = 348, running from 40 to 388, just short of the speed text
        // at 400.
        var slots = UiFactory.Rect(world, "Slots", upgradeObject, left, left, new Vector2(SlotStep * 6f, 60f), new Vector2(40f, 40f));
        UiFactory.Image(world, "Slot", slots.GameObject, ShopArt.InactiveSlot, Color.White, left, left, new Vector2(42f, 60f),
            Vector2.Zero).RaycastTarget = false;
        var buy = ShopWidgets.Button(world, "Upgrade", upgradeObject, new Vector2(1f, 0.5f), new Vector2(250f, 150f),
            new Vector2(-155f, 75f), ShopArt.Buy, icons.Coin, "5");
        var select = ShopWidgets.Button(world, "Select", upgradeObject, ShopWidgets.Centre, new Vector2(600f, 150f),
            new Vector2(0f, -85f), UiFactory.Primary, icons.Plane, "Fly this one");
        // The camera is given the four controls that border the aircraft's space: type text above,
        // upgrade panel below, arrows at the sides. The price panel has the same rect as the
        // upgrade panel, so one bound serves both.
        carouselCamera.above = shipType.RectTransform;
        carouselCamera.below = upgradePanel.RectTransform;
        carouselCamera.leftOf = leftArrow.GetComponent<RectTransform>();
        carouselCamera.rightOf = rightArrow.GetComponent<RectTransform>();
        // The price text is found by its child name "Label" under the button, and Select's label
        // is found the same way below. If that name changes in ShopWidgets.Button, building the
        // screen fails on a null reference.
        var turning = new TurningSpeedUpgrade
        {
            slotsParent = slots,
            activeSlot = ShopArt.ActiveSlot,
            inactiveSlot = ShopArt.InactiveSlot,
            upgradePriceText = buy.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>(),
            upgradeButton = buy,
            speedText = speed,
            slotStep = new Vector2(SlotStep, 0f),
        };
        upgradeObject.AttachComponent(turning);
        // The panel starts hidden while the price panel starts active; the scroller holds both
        // objects.
        upgradeObject.SetActive(false);

        var scroller = new CharacterScroller
        {
            totalCoinsTxt = wallet,
            leftArrow = leftArrow,
            rightArrow = rightArrow,
            lockIcon = lockIcon.GameObject,
            graphicRaycaster = raycaster,
            shipNameTxt = shipName,
            shipTypeTxt = shipType,
            characterPriceUI = pricePanel.GameObject,
            characterPriceTxt = price,
            unlockButton = unlock,
            characterUpgradeUI = upgradeObject,
            selectButton = select,
            selectLabel = select.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>(),
        };
        root.AttachComponent(scroller);
        // These two were created before the scroller, so they receive it only now.
        turning.characterScroller = scroller;
        swipe.scroller = scroller;
        // Each callback gets the scroller as its argument and captures nothing. The upgrade button
        // has no listener here; it is handed to TurningSpeedUpgrade instead.
        leftArrow.OnClick.AddPersistentListener(scroller, s => s.ScrollLeft());
        rightArrow.OnClick.AddPersistentListener(scroller, s => s.ScrollRight());
        unlock.OnClick.AddPersistentListener(scroller, s => s.UnlockBtn());
        select.OnClick.AddPersistentListener(scroller, s => s.SelectBtn());
        backButton.OnClick.AddPersistentListener(scroller, s => s.BackBtn());
        // Done last, after all references and listeners are in place; it takes both canvases and
        // the camera with it, since they are children of the root.
        root.SetActive(false);
        return root;
    }
}
