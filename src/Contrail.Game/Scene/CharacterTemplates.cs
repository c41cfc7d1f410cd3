using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Icons;
using Contrail.Game.Content.Meshes;
using Contrail.Game.Content.Models;
using Contrail.Game.Run;
using Contrail.Game.Progression;

namespace Contrail.Game.Scene;

/// <summary>One template per aircraft: its info, its collider along the outline, and its model as only child.</summary>
internal static class CharacterTemplates
{
    /// <summary>Layer drawn by the carousel's own camera rather than the main one.</summary>
    public const int DisplayLayer = 1;

    /// <summary>Display models are this many times the flying size.</summary>
    public const float DisplayScale = 2.6f;

    public static GameObject[] Build(World world, ModelLibrary models)
    {
        var list = new GameObject[models.Aircraft.Count];
        for (int i = 0; i < list.Length; i++) list[i] = BuildOne(world, models.Aircraft[i]);
        return list;
    }

    private static GameObject BuildOne(World world, AircraftDesign design)
    {
        var root = world.CreateTemplate(design.Name);
        root.Tag = Tags.Player;
        root.AttachComponent(new CharacterInfo
        {
            characterName = design.Name,
            characterType = design.TypeText,
            characterPrice = design.Price,
            originalTurningSpeed = design.OriginalTurningSpeed,
            maxTurningSpeed = design.MaxTurningSpeed,
            displayModel = DisplayModel(world, design.Name + " display", design.Model),
            displayModel_Locked = DisplayModel(world, design.Name + " locked", design.LockedModel),
        });
        root.AttachComponent(new PolygonCollider2D { Points = design.Outline });
        var model = world.CreateTemplate("Model", root.Transform);
        model.AttachComponent(new MeshRenderer { Mesh = design.Model, SortingOrder = 20 });
        return root;
    }

    private static GameObject DisplayModel(World world, string name, Mesh mesh)
    {
        var go = world.CreateTemplate(name);
        // Shown by the carousel's own camera, at a size that fills its centre.
        go.Transform.LocalScale = new Vector3(DisplayScale);
        go.AttachComponent(new MeshRenderer { Mesh = mesh, Layer = DisplayLayer });
        return go;
    }
}
