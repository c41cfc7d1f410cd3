using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;

namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// A seeded crowd of every kind of collider, flown for many steps while objects come, go, switch off, change
/// parent and gain or lose bodies, some of it from inside contact callbacks. Everything the simulation can
/// observe of physics (each contact event in delivery order, each circle query's results in order, and every
/// object's final placement to the bit) is hashed; the digest was taken from the engine as it stood before
/// the physics data was laid out flat, so any change in which contacts happen, in their order or in where
/// bodies end up shows here, and a replay that relies on them would no longer replay the same.
/// </summary>
public class DeterministicContactHistoryTests
{
    private const string ExpectedDigest = "49FA68C6291E41EFC3EC1983396F6358926C9C2963C6E8727E3D324D6A7B8F57";

    private static readonly Vector2[] Arrow = { new(0f, 0.5f), new(0.35f, -0.4f), new(0f, -0.15f), new(-0.35f, -0.4f) };

    [Fact]
    public void A_seeded_crowd_hears_the_same_contacts_in_the_same_order_through_spawns_removals_and_reparenting()
    {
        var history = Fly(out int events);

        Assert.True(events > 2_000, $"only {events} contact events: the scene does not exercise the contacts");
        Assert.Equal(ExpectedDigest, history);
    }

    private static string Fly(out int events)
    {
        var scene = new PhysicsScene();
        var world = scene.World;
        var random = new Random(11);
        var log = new StringBuilder();
        var objects = new List<GameObject>();
        int made = 0;

        GameObject Spawn(float x, float y)
        {
            int kind = made % 9;
            var go = world.CreateObject($"o{made++}");
            go.Transform.LocalPosition = new Vector3(x, y, 0f);
            go.Transform.RotationZ = (float)random.NextDouble() * 360f;
            // Six in nine carry a body; the rest are fixed pickups that only bodies touch.
            if (kind < 6)
            {
                var body = go.AddComponent<Rigidbody2D>();
                body.Velocity = new Vector2((float)random.NextDouble() * 8f - 4f, (float)random.NextDouble() * 8f - 4f);
                body.AngularVelocity = (float)random.NextDouble() * 240f - 120f;
                body.FreezeRotation = kind == 5;
            }
            switch (kind)
            {
                case 0:
                case 6:
                    go.AddComponent<CircleCollider2D>().Radius = 0.2f + (float)random.NextDouble() * 0.4f;
                    break;
                case 1:
                case 7:
                    go.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f + (float)random.NextDouble() * 0.6f, 0.3f + (float)random.NextDouble() * 0.4f);
                    break;
                case 2:
                    go.AddComponent<PolygonCollider2D>().Points = Arrow;
                    break;
                case 3:
                    // A banked model below the body carries the outline, and the body's own object a circle too.
                    go.AddComponent<CircleCollider2D>().Radius = 0.3f;
                    var model = world.CreateObject($"o{made - 1}m", go.Transform);
                    model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
                    model.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
                    model.AddComponent<PolygonCollider2D>().Points = PhysicsScene.LShape.Select(p => p * 0.4f).ToArray();
                    break;
                case 4:
                    go.AddComponent<PolygonCollider2D>().Points = PhysicsScene.UShape.Select(p => p * 0.3f).ToArray();
                    go.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.9f);
                    break;
                case 5:
                    var scaled = go.AddComponent<CircleCollider2D>();
                    scaled.Radius = 0.25f;
                    scaled.Offset = new Vector2(0.1f, -0.2f);
                    go.Transform.LocalScale = new Vector3(1.5f, 0.7f, 1f);
                    break;
                default:
                    go.AddComponent<PolygonCollider2D>().Points = Arrow.Reverse().ToArray();
                    break;
            }
            var hearer = go.AddComponent<HistoryLog>();
            hearer.Log = log;
            hearer.Spawn = Spawn;
            hearer.Dice = random;
            go.AddComponent<Bounded>();
            objects.Add(go);
            return go;
        }

        for (int i = 0; i < 260; i++) Spawn((float)random.NextDouble() * 24f - 12f, (float)random.NextDouble() * 24f - 12f);

        var found = new List<Collider2D>();
        for (int frame = 0; frame < 400; frame++)
        {
            log.Append("f").Append(frame).Append('\n');
            // Between steps: objects switch off and on, die, are born, change parent, gain or lose a body.
            for (int k = 0; k < 4; k++)
            {
                var go = objects[random.Next(objects.Count)];
                if (!go.IsAlive)
                {
                    objects.Remove(go);
                    continue;
                }
                switch (random.Next(8))
                {
                    case 0:
                        go.SetActive(!go.ActiveSelf);
                        break;
                    case 1:
                        if (go.IsAlive && objects.Count > 150)
                        {
                            world.Destroy(go);
                            objects.Remove(go);
                        }
                        break;
                    case 2:
                        Spawn((float)random.NextDouble() * 24f - 12f, (float)random.NextDouble() * 24f - 12f);
                        break;
                    case 3:
                        var other = objects[random.Next(objects.Count)];
                        if (other != go && go.Transform.Parent is null && !other.Transform.IsChildOf(go.Transform)) go.Transform.SetParent(other.Transform, keepWorldPlacement: true);
                        else if (go.Transform.Parent is not null) go.Transform.SetParent(null, keepWorldPlacement: true);
                        break;
                    case 4:
                        var body = go.GetComponent<Rigidbody2D>();
                        if (body is null) go.AddComponent<Rigidbody2D>().Velocity = new Vector2(1f, -2f);
                        // A second body on one object moves it twice a step.
                        else if (random.Next(3) == 0) go.AddComponent<Rigidbody2D>().Velocity = new Vector2(-1.5f, 0.5f);
                        else body.Enabled = !body.Enabled;
                        break;
                    case 5:
                        var collider = go.GetComponent<Collider2D>();
                        if (collider is not null) collider.Enabled = !collider.Enabled;
                        break;
                    case 6:
                        PhysicsScene.Place(go, (float)random.NextDouble() * 24f - 12f, (float)random.NextDouble() * 24f - 12f);
                        break;
                    default:
                        if (go.GetComponent<CircleCollider2D>() is { } circle) circle.Radius *= 1.5f;
                        break;
                }
            }
            scene.Step();

            var centre = new Vector2((float)random.NextDouble() * 24f - 12f, (float)random.NextDouble() * 24f - 12f);
            world.Physics.OverlapCircle(centre, 0.5f + (float)random.NextDouble() * 3f, found);
            log.Append('q');
            foreach (var c in found) log.Append(' ').Append(c.GameObject.Name);
            log.Append('\n');
        }

        events = 0;
        foreach (char ch in log.ToString())
        {
            if (ch == '+' || ch == '-') events++;
        }
        foreach (var go in objects)
        {
            if (!go.IsAlive) continue;
            var p = go.Transform.Position;
            var q = go.Transform.Rotation;
            log.Append(go.Name).Append(' ')
                .Append(BitConverter.SingleToInt32Bits(p.X)).Append(' ').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(' ')
                .Append(BitConverter.SingleToInt32Bits(q.Z)).Append(' ').Append(BitConverter.SingleToInt32Bits(q.W)).Append('\n');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(log.ToString())));
    }

    /// <summary>Logs every contact; now and then switches the other side off or spawns a newcomer from inside the callback.</summary>
    private sealed class HistoryLog : Component
    {
        public StringBuilder Log = null!;
        public Func<float, float, GameObject> Spawn = null!;
        public Random Dice = null!;

        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            Log.Append(GameObject.Name).Append('+').Append(other.GameObject.Name).Append('\n');
            int roll = Dice.Next(40);
            if (roll == 0) other.GameObject.SetActive(false);
            else if (roll == 1) GameObject.SetActive(false);
            else if (roll == 2)
            {
                var p = Transform.Position;
                Spawn(p.X + 0.2f, p.Y - 0.2f);
            }
        }

        protected internal override void OnTriggerExit2D(Collider2D other) =>
            Log.Append(GameObject.Name).Append('-').Append(other.GameObject.Name).Append('\n');
    }

    /// <summary>Keeps its object within the square by putting it back on the far side: a move by placement.</summary>
    private sealed class Bounded : Component
    {
        protected internal override void FixedUpdate()
        {
            if (Transform.Parent is not null) return;
            var p = Transform.LocalPosition;
            if (p.X > 12f) Transform.LocalPosition = new Vector3(p.X - 24f, p.Y, p.Z);
            else if (p.X < -12f) Transform.LocalPosition = new Vector3(p.X + 24f, p.Y, p.Z);
            if (p.Y > 12f) Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, p.Y - 24f, p.Z);
            else if (p.Y < -12f) Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, p.Y + 24f, p.Z);
        }
    }
}
