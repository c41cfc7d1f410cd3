/*
 * Compares the physics world's contacts and circle queries with a plain check of every pair, over
 * 60 steps of moving and resizing circles. Each object carries a PairLog, and all of them write to
 * one shared set of touching pairs and one list of faults. After each step that set, the contact
 * count and one random query must match what the distances say. The random generator is seeded, so
 * a failure repeats at the same step.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;

namespace Contrail.Engine.Tests.Physics;

public class BroadPhaseTests
{
    [Fact]
    public void Contacts_and_circle_queries_match_a_brute_force_check_through_jumps_and_changes_of_size()
    {
        var scene = new PhysicsScene();
        var random = new Random(5);
        var touching = new HashSet<(int, int)>();
        var faults = new List<string>();
        var objects = new List<(GameObject Go, CircleCollider2D Circle, bool Body, float Radius)>();
        var found = new List<Collider2D>();
        for (int i = 0; i < 160; i++)
        {
            var go = scene.World.CreateObject($"o{i}");
            // Every third object has no body, which gives the test pairs that must never be
            // reported.
            bool body = i % 3 != 0;
            if (body) go.AddComponent<Rigidbody2D>();
            // Mostly small, a few far larger than the rest: those take the test against everything.
            float radius = i % 40 == 0 ? 6f : 0.05f + (float)random.NextDouble() * 0.6f;
            var circle = go.AddComponent<CircleCollider2D>();
            circle.Radius = radius;
            var log = go.AddComponent<PairLog>();
            log.Touching = touching;
            log.Faults = faults;
            objects.Add((go, circle, body, radius));
        }

        for (int step = 0; step < 60; step++)
        {
            // Radii jump to five times their size at step 20 and fall back at step 35. They are
            // set from the stored base radius, so the factor does not compound.
            float scale = step is >= 20 and < 35 ? 5f : 1f;
            foreach (var o in objects)
            {
                o.Circle.Radius = o.Radius * scale;
                // About half the objects jump each step and the rest stay put, so contacts begin,
                // last and end in the same run.
                if (random.NextDouble() < 0.5)
                {
                    PhysicsScene.Place(o.Go, (float)random.NextDouble() * 30f - 15f, (float)random.NextDouble() * 30f - 15f);
                }
            }
            scene.Step();

            var expected = new HashSet<(int, int)>();
            foreach (var a in objects)
            {
                foreach (var b in objects)
                {
                    // Each pair is kept once, lower id first, and a pair needs at least one body
                    // to count.
                    if (a.Go.Id >= b.Go.Id || !(a.Body || b.Body)) continue;
                    float r = a.Circle.Radius + b.Circle.Radius;
                    // Circles that just touch count as in contact, hence <= rather than <.
                    if (Vector2.DistanceSquared(a.Go.Transform.Position2D, b.Go.Transform.Position2D) <= r * r) expected.Add((a.Go.Id, b.Go.Id));
                }
            }
            Assert.Empty(faults);
            Assert.True(expected.SetEquals(touching), $"step {step}: {expected.Count} pairs expected, {touching.Count} touching");
            Assert.Equal(expected.Count, scene.World.Physics.ContactCount);

            var centre = new Vector2((float)random.NextDouble() * 30f - 15f, (float)random.NextDouble() * 30f - 15f);
            float radius = 0.1f + (float)random.NextDouble() * 4f;
            scene.World.Physics.OverlapCircle(centre, radius, found);
            var near = new HashSet<int>();
            foreach (var o in objects)
            {
                float r = o.Circle.Radius + radius;
                if (Vector2.DistanceSquared(o.Go.Transform.Position2D, centre) <= r * r) near.Add(o.Go.Id);
            }
            // The count catches a collider returned twice, which the set comparison below would
            // hide.
            Assert.Equal(near.Count, found.Count);
            Assert.True(near.SetEquals(found.Select(c => c.GameObject.Id)), $"step {step}: query found other colliders");
        }
    }
}
