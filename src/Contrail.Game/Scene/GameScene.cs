using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Run;
using Contrail.Game.Player;
using Contrail.Game.Ads.Simulated;

namespace Contrail.Game.Scene;

/// <summary>The game scene, put together in code: services, the run's controller, the aircraft, camera and screens.</summary>
public static class GameScene
{
    public const string Name = "Game";

    /// <summary>Half the visible world height in an upright window: about twenty units of sky from top to bottom.</summary>
    public const float ViewSize = 11f;

    /// <summary>The furthest any visible point lies from the aircraft, in every window shape.</summary>
    public const float MaxViewHalfDiagonal = 16f;

    /// <summary>The sky's colours, which the background cycle moves between.</summary>
    public static IReadOnlyList<Color> SkyColours => Sky;

    private static readonly Color[] Sky =
    {
        Color.FromHex(0x7FD3F7),
        Color.FromHex(0x9ADFC8),
        Color.FromHex(0xF6C98B),
        Color.FromHex(0xF2A0A8),
        Color.FromHex(0xB7A6E8),
        Color.FromHex(0x8CB8F0),
    };

    public static void Build(World world, GameContent content, GameOptions options, AdSdks ads)
    {
        var models = content.Models;
        var characters = CharacterTemplates.Build(world, models);
        ServiceObjects.Build(world, content, characters, ads);

        var gmObject = world.CreateObject("GameManager");
        var gm = new GameManager { backgroundColors = (Color[])Sky.Clone() };
        HazardTemplates.Fill(world, gm, models);
        gm.firstClouds = FirstClouds(world, gm);
        gmObject.AttachComponent(gm);

        var player = AircraftRig.Build(world, models);
        var markers = HazardTemplates.Markers(world, gm.maxActiveMissile * 2);

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, 30f);
        cameraObject.AttachComponent(new Camera { IsMain = true, OrthographicSize = ViewSize, BackgroundColor = Sky[0] });
        cameraObject.AttachComponent(new CameraController { player = player.GameObject });
        cameraObject.AttachComponent(new ViewBound { halfHeight = ViewSize, maxHalfDiagonal = MaxViewHalfDiagonal });

        var screens = ScreensBuilder.Build(world, playAtOnce: options.StartAtOnce || options.Autopilot, ghost: options.Ghost, history: options.History, leaderboard: options.Leaderboard);
        player.virtualJoystick = screens.Joystick;
        player.ghostMode = screens.GhostMode;
        var ui = screens.Ui;
        foreach (var item in new[] { ui.coinImg, ui.coinTxt?.RectTransform, ui.scoreTxt?.RectTransform, ui.missileCountTxt?.RectTransform })
        {
            if (item is not null) markers.keepClearOf.Add(item);
        }
        if (options.Autopilot) world.CreateObject("Autopilot").AttachComponent(new Autopilot { joystick = screens.Joystick });
    }

    /// <summary>Two clouds already in the sky when the scene opens.</summary>
    private static List<GameObject> FirstClouds(World world, GameManager gm)
    {
        var list = new List<GameObject>();
        var spots = new[] { new Vector3(-4f, 5f, 0f), new Vector3(5f, -3f, 0f) };
        for (int i = 0; i < spots.Length && i < gm.cloudTemplates.Length; i++)
        {
            var cloud = world.Instantiate(gm.cloudTemplates[i], spots[i], Quaternion.Identity);
            list.Add(cloud);
        }
        return list;
    }
}
