/*
 * Builds small physics worlds for tests and drives them. A scene owns one headless host; Make
 * fills its world, Step advances it, and Take hands over the contacts logged in between. The
 * static helpers work on any object, so tests can also assemble objects by hand and mix them with
 * made ones.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Hosting;
using Contrail.Engine.Physics;
using Contrail.Engine.Tests.Core;

namespace Contrail.Engine.Tests.Physics;

/// <summary>The smallest physics scenes: named objects with one shape each, a shared contact log, fixed 1/60 s frames.</summary>
internal sealed class PhysicsScene
{
    /// <summary>
    /// Counter-clockwise, 3 wide and 2 high, with a notch from x = -0.5 to 0.5 above y = 0.
    /// Colliders are handed this very array, so tests must not edit it.
    /// </summary>
    public static readonly Vector2[] UShape =
    {
        new(-1.5f, -1f), new(1.5f, -1f), new(1.5f, 1f), new(0.5f, 1f),
        new(0.5f, 0f), new(-0.5f, 0f), new(-0.5f, 1f), new(-1.5f, 1f),
    };

    /// <summary>
    /// Counter-clockwise, with the outer corner at the origin, so it is not centred on its object.
    /// </summary>
    public static readonly Vector2[] LShape =
    {
        new(0f, 0f), new(2f, 0f), new(2f, 0.5f), new(0.5f, 0.5f), new(0.5f, 2f), new(0f, 2f),
    };

    public HeadlessHost Host { get; } = TestWorlds.Create();
    public World World => Host.World;
    public List<string> Events { get; } = new();

    /// <summary>Makes an object with a contact log and one shape: circle, box, diamond (a box turned 45°),
    /// triangle, small-triangle, U or reversed-U (the same outline wound clockwise).</summary>
    public GameObject Make(string name, string shape, float x, float y, bool body = false, Transform? parent = null)
    {
        var go = World.CreateObject(name, parent);
        // Local, so with a parent x and y are an offset from it rather than a world position.
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        if (body) go.AddComponent<Rigidbody2D>();
        AddShape(go, shape);
        go.AddComponent<ContactLog>().Events = Events;
        return go;
    }

    public static void AddShape(GameObject go, string shape)
    {
        switch (shape)
        {
            case "none":
                break;
            case "circle":
                go.AddComponent<CircleCollider2D>().Radius = 0.5f;
                break;
            case "small-circle":
                go.AddComponent<CircleCollider2D>().Radius = 0.25f;
                break;
            case "box":
                go.AddComponent<BoxCollider2D>().Size = Vector2.One;
                break;
            case "diamond":
                go.AddComponent<BoxCollider2D>().Size = Vector2.One;
                // The turn is set on the object, not the collider, so it replaces the object's own
                // z rotation and carries its children along.
                go.Transform.RotationZ = 45f;
                break;
            case "triangle":
                // The origin lies on the middle of the slanted edge, not inside the triangle.
                go.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f) };
                break;
            case "small-triangle":
                go.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(-0.25f, -0.25f), new Vector2(0.25f, -0.25f), new Vector2(-0.25f, 0.25f) };
                break;
            case "U":
                go.AddComponent<PolygonCollider2D>().Points = UShape;
                break;
            case "reversed-U":
                go.AddComponent<PolygonCollider2D>().Points = UShape.Reverse().ToArray();
                break;
            default:
                // A misspelt shape in test data fails here instead of giving an object that
                // silently touches nothing.
                throw new ArgumentException(shape);
        }
    }

    public static void Place(GameObject go, float x, float y) => go.Transform.Position = new Vector3(x, y, 0f);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The events logged since the last call.</summary>
    public string[] Take()
    {
        // Copied before clearing, because the contact logs keep writing to this same list.
        var taken = Events.ToArray();
        Events.Clear();
        return taken;
    }
}
