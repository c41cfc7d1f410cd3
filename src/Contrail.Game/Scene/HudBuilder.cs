using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.Player;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>The heads-up display of a run (clock, coins, missiles) with the joystick, shown only while a run plays.</summary>
internal static class HudBuilder
{
    /// <summary>The joystick's largest side, in canvas units: about a thumb's sweep on a phone.</summary>
    public const float JoystickSize = 440f;

    /// <summary>The plates' colour: white text on it keeps at least 4.5:1 over the brightest sky or cloud.</summary>
    public static readonly Color BackingColor = Color.FromHex(0x10223D).WithAlpha(0.64f);

    public static Image Backing(World world, GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var plate = UiFactory.Image(world, name, parent, null, BackingColor, anchor, anchor, size, position);
        plate.CornerRadius = MathF.Min(size.X, size.Y) * 0.5f;
        plate.RaycastTarget = false;
        return plate;
    }

    public static VirtualJoystick Build(World world, UIManager ui)
    {
        var icons = IconLibrary.Shared;
        var canvas = UiFactory.Canvas(world, "HUD", sortOrder: 0);
        // The player's interface scale sizes the display of a run, as far as the top row (coins, clock,
        // missiles) keeps the width it needs.
        var hudCanvas = canvas.GetComponent<Canvas>()!;
        hudCanvas.FollowsInterfaceScale = true;
        hudCanvas.InterfaceRoomWidth = 1040f;
        var hud = UiFactory.Fill(world, "Gameplay UI", canvas).GameObject;
        ui.gameplayUI = hud;
        var ink = Color.White;
        var top = new Vector2(0.5f, 1f);

        // Dark plates under the counters and the clock keep white text readable over every sky colour and cloud.
        // Side by side with a gap in the narrowest row: plates laid over each other show a darker seam.
        Backing(world, hud, "Coins backing", new Vector2(0f, 1f), new Vector2(280f, 110f), new Vector2(20f, -27f));
        Backing(world, hud, "Time backing", top, new Vector2(460f, 134f), new Vector2(0f, -23f));
        Backing(world, hud, "Missiles backing", new Vector2(1f, 1f), new Vector2(280f, 110f), new Vector2(-20f, -27f));
        var coinImg = UiFactory.Image(world, "Coin icon", hud, icons.Coin, Color.White, new Vector2(0f, 1f),
            new Vector2(0f, 1f), new Vector2(84f, 84f), new Vector2(36f, -40f));
        coinImg.RaycastTarget = false;
        ui.coinImg = coinImg.RectTransform;
        ui.coinTxt = UiFactory.Text(world, "Coins", hud, "0", 64f, ink, TextAlignment.Left, new Vector2(0f, 1f),
            new Vector2(0f, 1f), new Vector2(156f, 84f), new Vector2(134f, -40f));
        // A long count gets smaller rather than running off its plate.
        ui.coinTxt.ShrinkToFit = true;
        var score = UiFactory.Text(world, "Time", hud, "00:00:00", 96f, ink, TextAlignment.Center, top,
            new Vector2(0.5f, 1f), new Vector2(520f, 120f), new Vector2(0f, -30f));
        score.Bold = true;
        ui.scoreTxt = score;
        var missileIcon = UiFactory.Image(world, "Missile icon", hud, icons.Missile, Color.White,
            new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(72f, 72f), new Vector2(-36f, -46f));
        missileIcon.RaycastTarget = false;
        ui.missileCountTxt = UiFactory.Text(world, "Missiles", hud, "0", 64f, ink, TextAlignment.Right, new Vector2(1f, 1f),
            new Vector2(1f, 1f), new Vector2(160f, 84f), new Vector2(-118f, -40f));
        ui.missileCountTxt.ShrinkToFit = true;

        // The whole play area takes the press that steers; it draws nothing itself.
        var area = UiFactory.Backdrop(world, "Steering Area", hud, Color.White.WithAlpha(0f));
        // Pivot on the bottom-left corner: the stick's mapping is centred only for a corner pivot.
        var background = UiFactory.Image(world, "Joystick", area.GameObject, icons.JoystickBackground, Color.White.WithAlpha(0.8f),
            new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(JoystickSize, JoystickSize),
            new Vector2(-JoystickSize / 2f, 90f));
        var knob = UiFactory.Image(world, "Knob", background.GameObject, icons.JoystickKnob, Color.White,
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(JoystickSize * 0.42f, JoystickSize * 0.42f),
            Vector2.Zero);
        knob.RaycastTarget = false;
        var joystick = new VirtualJoystick { backgroundImg = background, joystickImg = knob, inputArea = area.RectTransform };
        area.GameObject.AttachComponent(joystick);
        PowerUpHudBuilder.Build(world, hud);
        hud.AttachComponent(new HudContrast());
        hud.AttachComponent(new HudLayout { joystick = background.RectTransform, knob = knob.RectTransform, stick = joystick, maxSize = JoystickSize });
        hud.SetActive(false);
        return joystick;
    }
}
