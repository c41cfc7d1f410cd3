using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.Content.Meshes;
using Contrail.Game.Content.Models;
using Contrail.Game.Player;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>The heads-up display and the joystick.</summary>
internal static class HudBuilder
{
    /// <summary>The joystick's side, in canvas units: about a thumb's sweep on a phone.</summary>
    public const float JoystickSize = 440f;

    public readonly record struct Hud(UIManager Manager, VirtualJoystick Joystick);

    public static Hud Build(World world, GameContent content)
    {
        var icons = IconLibrary.Shared;
        var canvas = UiFactory.Canvas(world, "HUD", sortOrder: 0);
        var ink = Color.White;
        var top = new Vector2(0.5f, 1f);

        var coinImg = UiFactory.Image(world, "Coin icon", canvas, icons.Coin, Color.White, new Vector2(0f, 1f),
            new Vector2(0f, 1f), new Vector2(84f, 84f), new Vector2(36f, -40f));
        coinImg.RaycastTarget = false;
        var coinText = UiFactory.Text(world, "Coins", canvas, "0", 64f, ink, TextAlignment.Left, new Vector2(0f, 1f),
            new Vector2(0f, 1f), new Vector2(320f, 84f), new Vector2(134f, -40f));
        var score = UiFactory.Text(world, "Time", canvas, "0:00", 104f, ink, TextAlignment.Center, top,
            new Vector2(0.5f, 1f), new Vector2(600f, 120f), new Vector2(0f, -34f));
        score.Bold = true;
        var best = UiFactory.Text(world, "Best", canvas, "Best 0:00", 48f, ink.WithAlpha(0.85f), TextAlignment.Center, top,
            new Vector2(0.5f, 1f), new Vector2(600f, 64f), new Vector2(0f, -150f));
        var missileIcon = UiFactory.Image(world, "Missile icon", canvas, icons.Missile, Color.White,
            new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(72f, 72f), new Vector2(-36f, -46f));
        missileIcon.RaycastTarget = false;
        var missiles = UiFactory.Text(world, "Missiles", canvas, "0", 64f, ink, TextAlignment.Right, new Vector2(1f, 1f),
            new Vector2(1f, 1f), new Vector2(240f, 84f), new Vector2(-118f, -40f));
        var hint = UiFactory.Text(world, "Hint", canvas, "Click, Enter or A to fly", 58f, ink, TextAlignment.Center,
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1000f, 100f), new Vector2(0f, 320f));
        hint.Bold = true;

        var controls = UiFactory.Canvas(world, "Controls", sortOrder: 1);
        // Pivot on the bottom-left corner: the stick's mapping is centred only for a corner pivot.
        var background = UiFactory.Image(world, "Joystick", controls, icons.JoystickBackground, Color.White.WithAlpha(0.8f),
            new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(JoystickSize, JoystickSize),
            new Vector2(-JoystickSize / 2f, 90f));
        UiFactory.Image(world, "Knob", background.GameObject, icons.JoystickKnob, Color.White,
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(JoystickSize * 0.42f, JoystickSize * 0.42f),
            Vector2.Zero).RaycastTarget = false;
        var joystick = new VirtualJoystick();
        background.GameObject.AttachComponent(joystick);

        var manager = new UIManager
        {
            coinImg = coinImg,
            coinText = coinText,
            scoreText = score,
            bestScoreText = best,
            missileText = missiles,
            hintText = hint,
        };
        canvas.AttachComponent(manager);
        return new Hud(manager, joystick);
    }
}
