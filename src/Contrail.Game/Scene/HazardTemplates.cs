/*
 * Assembles in code the templates that GameManager holds for spawning, along with the arrows that
 * warn of missiles. GameScene calls Fill first, because the clouds it opens with are copied from
 * gm.cloudTemplates, and calls Markers later for live objects. Fill works through one private
 * builder per family; missiles, pickups and clouds keep their mesh on a child named "Model", apart
 * from the root. Missiles and pickups also go through Mark, which adds accessibility shapes that
 * start switched off. PlayerExplosion reuses the missile's burst and retunes it.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Mathematics;
using Contrail.Engine.Physics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Icons;
using Contrail.Game.Content.Meshes;
using Contrail.Game.Content.Models;
using Contrail.Game.Run;
using Contrail.Game.Hazards;

namespace Contrail.Game.Scene;

/// <summary>Templates of everything the pools hand out: missiles, explosions, pickups and clouds.</summary>
internal static class HazardTemplates
{
    /// <summary>Speed and turning-gain bounds by kind: later kinds are faster and sharper.</summary>
    private static readonly (float MinSpeed, float MaxSpeed, float MinGain, float MaxGain)[] MissileTuning =
    {
        (15f, 12f, 20f, 30f),
        (14f, 17f, 26f, 36f),
        (16f, 19.5f, 32f, 44f),
        (18f, 22f, 38f, 52f),
    };

    /// <summary>
    /// Writes only the template fields of gm, which the caller attaches to its object afterwards.
    /// Both arrays keep the model library's order, so index i in gm.missiles or gm.cloudTemplates
    /// is design i in the library.
    /// </summary>
    public static void Fill(World world, GameManager gm, ModelLibrary models)
    {
        var missiles = new GameObject[models.Missiles.Count];
        for (int i = 0; i < missiles.Length; i++) missiles[i] = Missile(world, models.Missiles[i]);
        gm.missiles = missiles;
        gm.missileExplosionTemplate = Explosion(world, "Missile explosion", Color.FromHex(0xFFE27A), Color.FromHex(0xE8461E), 26);
        // The coin rocks rather than spins: its back, turned away from the light, read as a dark mine.
        gm.coinTemplate = Pickup(world, "Coin", ItemType.Coin, models.Coin, "Coin", 0.55f, spin: Vector3.UnitY, swing: 55f);
        // Mines share the Finish tag with missiles, while the tokens below carry Item and the coin
        // its own tag, so a check by tag alone cannot tell a mine from a missile.
        gm.mineTemplate = Pickup(world, "Mine", ItemType.Mine, models.Mine, Tags.Finish, 0.5f, spin: Vector3.UnitZ, degrees: 45f);
        // The zero has to be spelled out: leaving degrees off would give the default of 180 per
        // second, where this token and the next two should only bob.
        gm.shieldTemplate = Pickup(world, "Shield", ItemType.Shield, models.ShieldToken, Tags.Item, 0.6f, spin: Vector3.UnitZ, degrees: 0f, bob: 0.08f);
        gm.boostTemplate = Pickup(world, "Boost", ItemType.Boost, models.BoostToken, Tags.Item, 0.6f, spin: Vector3.UnitZ, degrees: 0f, bob: 0.08f);
        gm.magnetTemplate = Pickup(world, "Magnet", ItemType.Magnet, models.MagnetToken, Tags.Item, 0.6f, spin: Vector3.UnitZ, degrees: 0f, bob: 0.08f);
        gm.coinDoublerTemplate = Pickup(world, "Coin doubler", ItemType.CoinDoubler, models.CoinDoublerToken, Tags.Item, 0.6f, spin: Vector3.UnitY, degrees: 120f, bob: 0.08f);
        var clouds = new GameObject[models.Clouds.Count];
        for (int i = 0; i < clouds.Length; i++) clouds[i] = Cloud(world, models.Clouds[i], i);
        gm.cloudTemplates = clouds;
    }

    private static GameObject Missile(World world, MissileDesign design)
    {
        var root = world.CreateTemplate(design.Name);
        root.Tag = Tags.Finish;
        root.AddComponent<Rigidbody2D>();
        // Fewer than three points enclose no area, so such a design gets a circle of its
        // ColliderRadius instead.
        if (design.Outline.Length >= 3) root.AttachComponent(new PolygonCollider2D { Points = design.Outline });
        else root.AttachComponent(new CircleCollider2D { Radius = design.ColliderRadius });
        // Kinds beyond the table share its last row: kind 5 gives Min(5, 3) = 3, so speeds of 18
        // to 22, while difficultyIndex keeps the 5. Only the upper end is limited, so a kind must
        // not be negative.
        var tuning = MissileTuning[Math.Min(design.Kind, MissileTuning.Length - 1)];
        root.AttachComponent(new MissileController
        {
            difficultyIndex = design.Kind,
            minMovingSpeed = tuning.MinSpeed,
            maxMovingSpeed = tuning.MaxSpeed,
            minRotatingSpeed = tuning.MinGain,
            maxRotatingSpeed = tuning.MaxGain,
        });
        var model = world.CreateTemplate("Model", root.Transform);
        model.AttachComponent(new MeshRenderer { Mesh = design.Model, SortingOrder = 15 });
        // The ring is sized from whichever reaches further, the collider radius or the farthest
        // outline point, so long missiles are not cut short. With a radius of 0.5 and a farthest
        // point at 0.8, reach is 0.8 and the ring's Size 2.08. An empty outline leaves the
        // collider radius.
        float reach = design.ColliderRadius;
        foreach (var p in design.Outline) reach = MathF.Max(reach, p.Length());
        Mark(world, root, new ShapeRenderer { Kind = ShapeKind.Ring, Size = new Vector2(reach * 2.6f), Thickness = 0.22f, Color = HazardRing, SortingOrder = 14 }, hazard: true);
        // The trail hangs on its own child so that it starts at the design's exhaust point rather
        // than at the missile's centre. Order 12 draws it beneath the ring (14) and the model
        // (15).
        var exhaust = world.CreateTemplate("Exhaust", root.Transform);
        exhaust.Transform.LocalPosition = new Vector3(design.ExhaustPoint, -0.05f);
        exhaust.AttachComponent(new TrailRenderer
        {
            Lifetime = 0.45f,
            StartWidth = 0.22f,
            EndWidth = 0.02f,
            StartColor = design.ExhaustColor,
            EndColor = Color.FromHex(0xDDDDDD).WithAlpha(0f),
            SortingOrder = 12,
        });
        return root;
    }

    /// <summary>The edge-of-view warnings for incoming missiles, one arrow per missile that can be out at once.</summary>
    public static MissileMarkers Markers(World world, int count)
    {
        // These are live objects rather than templates, all made up front; GameScene asks for
        // twice gm.maxActiveMissile.
        var root = world.CreateObject("Missile markers");
        var markers = new MissileMarkers();
        // A concave arrowhead pointing along +Y: the tip at 0.42, two swept corners at -0.26 and a
        // notch between them at -0.1.
        Vector2[] arrow = { new(0f, 0.42f), new(-0.34f, -0.26f), new(0f, -0.1f), new(0.34f, -0.26f) };
        for (int i = 0; i < count; i++)
        {
            var marker = world.CreateObject("Marker", root.Transform);
            marker.AttachComponent(new ShapeRenderer { Kind = ShapeKind.Polygon, Points = arrow, Color = Color.FromHex(0xE8321E), SortingOrder = 40 });
            marker.SetActive(false);
            markers.markers.Add(marker);
        }
        root.AttachComponent(markers);
        return markers;
    }

    /// <summary>The aircraft's crash: a bigger, hotter burst than a missile's, lasting a little longer.</summary>
    public static GameObject PlayerExplosion(World world)
    {
        // Explosion has just attached the ParticleSystem, so the lookup below cannot come back
        // null. The values set here replace a lifetime of 0.7, a top speed of 9 and a start size
        // of 0.55; minimum speed, duration and end size stay those of a missile's burst.
        var root = Explosion(world, "Aircraft explosion", Color.FromHex(0xFFF1B0), Color.FromHex(0xD0301A), 48);
        var effect = root.GetComponent<ParticleSystem>()!;
        effect.StartLifetime = 1.1f;
        effect.MaxSpeed = 12f;
        effect.StartSize = 0.8f;
        return root;
    }

    private static GameObject Explosion(World world, string name, Color start, Color end, int burst)
    {
        var root = world.CreateTemplate(name);
        // The end colour's alpha is forced to zero, so particles fade out whatever colour the
        // caller passes.
        root.AttachComponent(new ParticleSystem
        {
            StartLifetime = 0.7f,
            Duration = 0.1f,
            BurstCount = burst,
            MinSpeed = 3f,
            MaxSpeed = 9f,
            StartSize = 0.55f,
            EndSize = 0.1f,
            StartColor = start,
            EndColor = end.WithAlpha(0f),
            SortingOrder = 30,
        });
        root.AddComponent<ParticleController>();
        return root;
    }

    /// <summary>
    /// Radius sets the collider and also scales the palette shape and the mine's ring, so changing
    /// it changes both touch and looks. The last three parameters go straight to PickupSpin; a
    /// caller that names none of them gets a turn of 180 degrees per second.
    /// </summary>
    private static GameObject Pickup(World world, string name, ItemType type, Mesh mesh, string tag, float radius,
        Vector3 spin, float degrees = 180f, float bob = 0f, float swing = 0f)
    {
        var root = world.CreateTemplate(name);
        root.Tag = tag;
        root.AttachComponent(new CircleCollider2D { Radius = radius });
        root.AttachComponent(new ItemController { itemType = type });
        var model = world.CreateTemplate("Model", root.Transform);
        model.AttachComponent(new MeshRenderer { Mesh = mesh, SortingOrder = 10 });
        // The motion belongs to the child model, not to the root, which carries the collider and
        // the marks.
        model.AttachComponent(new PickupSpin { axis = spin, degreesPerSecond = degrees, bobAmplitude = bob, swingDegrees = swing });
        Mark(world, root, PaletteShape(type, radius), hazard: false);
        if (type == ItemType.Mine)
        {
            // Mines alone get a second mark. At radius 0.5 the ring's Size is 1.6, and order 11
            // puts it over the mesh (10), while the palette shape (9) stays under it.
            Mark(world, root, new ShapeRenderer { Kind = ShapeKind.Ring, Size = new Vector2(radius * 3.2f), Thickness = 0.2f, Color = HazardRing, SortingOrder = 11 }, hazard: true);
        }
        return root;
    }

    /// <summary>Bright yellow, seen on every sky colour and by every kind of colour vision.</summary>
    private static readonly Color HazardRing = Color.FromHex(0xFFE600);

    /// <summary>
    /// The shape is disabled before AccessibilityMark receives it, so a new copy shows no mark
    /// until something enables it. The hazard flag picks the child's name and tells the component
    /// which of the two kinds of mark it holds.
    /// </summary>
    private static void Mark(World world, GameObject root, ShapeRenderer shape, bool hazard)
    {
        var mark = world.CreateTemplate(hazard ? "Hazard Outline" : "Palette Shape", root.Transform);
        mark.AttachComponent(shape);
        shape.Enabled = false;
        mark.AttachComponent(new AccessibilityMark { hazardOutline = hazard, shape = shape });
    }

    /// <summary>
    /// The colour-blind palette's backing for each kind of pickup: its own outline shape and its own colour from
    /// a palette that stays apart under the common colour-vision deficiencies (Okabe and Ito's).
    /// </summary>
    public static ShapeRenderer PaletteShape(ItemType type, float radius)
    {
        // The backing has to stand out around the pickup, so it starts from 1.45 times the
        // collider radius: a shield of 0.6 gets a pentagon reaching 0.87. Some shapes are scaled
        // once more to suit their outline.
        float r = radius * 1.45f;
        // The coin doubler has no arm of its own and takes the last one, a green hexagon, as would
        // an item type added without an arm here.
        return type switch
        {
            ItemType.Coin => new ShapeRenderer { Kind = ShapeKind.Ring, Size = new Vector2(r * 1.7f), Thickness = 0.22f, Color = Color.FromHex(0x000000), SortingOrder = 9 },
            ItemType.Mine => Backing(Regular(8, r * 1.4f, 22.5f), Color.FromHex(0x000000)),
            ItemType.Shield => Backing(Regular(5, r, 90f), Color.FromHex(0x0072B2)),
            ItemType.Boost => Backing(Regular(3, r * 1.2f, 90f), Color.FromHex(0xE69F00)),
            ItemType.Magnet => Backing(Regular(4, r * 1.05f, 45f), Color.FromHex(0xCC79A7)),
            _ => Backing(Regular(6, r, 0f), Color.FromHex(0x009E73)),
        };
    }

    private static ShapeRenderer Backing(Vector2[] points, Color color) =>
        new() { Kind = ShapeKind.Polygon, Points = points, Color = color, SortingOrder = 9 };

    /// <summary>
    /// Corners are spaced evenly, anticlockwise from startDegrees. Four sides from 45 degrees give
    /// corners at 45, 135, 225 and 315, a square with level sides; three sides from 90 give a
    /// triangle pointing up.
    /// </summary>
    private static Vector2[] Regular(int sides, float radius, float startDegrees)
    {
        var points = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (startDegrees + 360f * i / sides) * MathF.PI / 180f;
            points[i] = new Vector2(radius * DeterministicMath.Cos(a), radius * DeterministicMath.Sin(a));
        }
        return points;
    }

    private static GameObject Cloud(World world, Mesh mesh, int index)
    {
        var root = world.CreateTemplate("Cloud " + index);
        root.AddComponent<CloudController>();
        var model = world.CreateTemplate("Model", root.Transform);
        // Clouds float well below the aircraft and are drawn first, faintly.
        model.Transform.LocalPosition = new Vector3(0f, 0f, -6f);
        // Each further cloud mesh is drawn larger: 2.2, 2.7, 3.2 and so on. The mesh is widened in
        // x and y only.
        float scale = 2.2f + 0.5f * index;
        model.Transform.LocalScale = new Vector3(scale, scale, 1f);
        model.AttachComponent(new MeshRenderer { Mesh = mesh, Tint = Color.White.WithAlpha(0.55f), SortingOrder = -10 });
        return root;
    }
}
