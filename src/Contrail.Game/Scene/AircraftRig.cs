/*
 * Assembles the player's root object with its rigidbody, trail, power-up visuals, controller and
 * shadow, and returns the controller. The order follows the references: the trail and visuals
 * exist before the controller that holds them, and the shadow comes after it because it needs the
 * controller. The model library supplies only the meshes of the visuals here; no aircraft mesh or
 * collider is added.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Icons;
using Contrail.Game.Content.Meshes;
using Contrail.Game.Content.Models;
using Contrail.Game.Player;

namespace Contrail.Game.Scene;

/// <summary>The aircraft: body, controller, trail and the four power-up visuals; its model arrives at prepare.</summary>
internal static class AircraftRig
{
    public static PlayerController Build(World world, ModelLibrary models)
    {
        var root = world.CreateObject("Player");
        root.AddComponent<Rigidbody2D>();
        var trail = world.CreateObject("Trail", root.Transform);
        trail.Transform.LocalPosition = new Vector3(0f, -0.7f, -0.1f);
        trail.AttachComponent(new TrailRenderer
        {
            Lifetime = 0.9f,
            StartWidth = 0.32f,
            EndWidth = 0.02f,
            StartColor = Color.White.WithAlpha(0.85f),
            EndColor = Color.White.WithAlpha(0f),
            SortingOrder = 5,
        });
        var shield = Visual(world, root, "Shield", models.ShieldBubble, Color.White.WithAlpha(0.6f), 0f);
        var boost = Visual(world, root, "Boost", models.BoostFlame, Color.White, 0f);
        var magnet = Visual(world, root, "Magnet", models.MagnetAura, Color.White.WithAlpha(0.8f), 0f);
        var doubler = Visual(world, root, "Coin doubler", models.CoinDoublerSparkle, Color.White, 90f);
        var controller = new PlayerController
        {
            trail = trail,
            shield = shield,
            boost = boost,
            magnet = magnet,
            coinDoubler = doubler,
            playerExplosionTemplate = HazardTemplates.PlayerExplosion(world),
        };
        root.AttachComponent(controller);
        var shadow = world.CreateObject("Shadow", root.Transform);
        // The renderer gets no mesh here. Order 4 puts the shadow just under the trail at 5 and
        // well under the aircraft model at 20.
        shadow.AttachComponent(new MeshRenderer { Tint = Color.FromHex(0x10203A).WithAlpha(0.22f), SortingOrder = 4 });
        shadow.AttachComponent(new AircraftShadow { player = controller });
        return controller;
    }

    /// <summary>
    /// Makes one power-up visual, drawn over the aircraft model (25 against 20) and switched off
    /// until needed. A spin of 0 adds no spinning component; the coin doubler's 90 degrees per
    /// second gives a full turn in four seconds.
    /// </summary>
    private static GameObject Visual(World world, GameObject root, string name, Mesh mesh, Color tint, float spin)
    {
        var go = world.CreateObject(name, root.Transform);
        go.AttachComponent(new MeshRenderer { Mesh = mesh, Tint = tint, SortingOrder = 25 });
        if (spin != 0f) go.AttachComponent(new Hazards.PickupSpin { axis = Vector3.UnitZ, degreesPerSecond = spin });
        go.SetActive(false);
        return go;
    }
}
