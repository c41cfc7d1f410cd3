/*
 * Builds three cloud meshes from lists of puffs, one squashed ellipsoid per puff. CreateAll names
 * each cloud and passes its list to Cloud, which works out height, thickness and colour from the
 * puff's radius alone. Each call of CreateAll builds the meshes anew.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Meshes;

namespace Contrail.Game.Content.Models;

/// <summary>Three cloud looks, each a cluster of flattened puffs about three units across.</summary>
internal static class CloudModels
{
    private static readonly Color White = Color.FromHex(0xFFFFFF);
    private static readonly Color Mist = Color.FromHex(0xE4F0FF);

    public static Mesh[] CreateAll() =>
    [
        Cloud("Cloud long", [new(-1.1f, -0.1f, 0.45f), new(-0.5f, 0.15f, 0.65f), new(0.2f, 0.1f, 0.75f), new(0.85f, -0.05f, 0.55f), new(1.35f, -0.2f, 0.35f)]),
        Cloud("Cloud heap", [new(-0.6f, -0.25f, 0.6f), new(0.1f, 0.25f, 0.85f), new(0.7f, -0.2f, 0.6f), new(0.05f, -0.45f, 0.55f)]),
        Cloud("Cloud wisp", [new(-1.3f, 0.2f, 0.35f), new(-0.75f, 0f, 0.5f), new(-0.1f, 0.15f, 0.55f), new(0.5f, -0.05f, 0.5f), new(1.0f, -0.3f, 0.4f), new(1.45f, -0.35f, 0.3f)]),
    ];

    /// <summary>Each puff is (x, y, radius); the larger puffs sit higher and whiter.</summary>
    private static Mesh Cloud(string name, Vector3[] puffs)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < puffs.Length; i++)
        {
            var p = puffs[i];
            var mark = b.Mark;
            // A radius of 0.75 puts the centre at z 0.15 with a half-height of 0.3375, in White;
            // one of 0.35 is centred at 0.07 and is Mist. Exactly 0.5 is White.
            b.Ellipsoid(new Vector3(p.X, p.Y, p.Z * 0.2f), new Vector3(p.Z, p.Z * 0.85f, p.Z * 0.45f), 4, 9, p.Z >= 0.5f ? White : Mist, i * 17f);
            b.Soften(mark, 0.55f);
        }
        return b.Build(name);
    }
}
