using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.Tests.Core;
using Xunit;

namespace Contrail.Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Renderers switched on and off at random, past the list's first size and through many of its compactions
    /// (with and without anyone reading the list in between), are always drawn once each, in the order they
    /// came to life.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Live_renderers_are_listed_once_each_in_the_order_they_came_to_life(bool readEveryFrame)
    {
        var host = TestWorlds.Create();
        var world = host.World;
        var random = new Random(5);
        var objects = new List<GameObject>();
        for (int i = 0; i < 700; i++)
        {
            var go = world.CreateObject($"r{i}");
            go.AddComponent<ShapeRenderer>();
            objects.Add(go);
        }
        // The expected order: each renderer joins at the end when it comes to life.
        var expected = new List<Renderer>();
        foreach (var go in objects) expected.Add(go.GetComponent<ShapeRenderer>()!);

        for (int frame = 0; frame < 60; frame++)
        {
            for (int k = 0; k < 40; k++)
            {
                var go = objects[random.Next(objects.Count)];
                var r = go.GetComponent<ShapeRenderer>()!;
                bool on = !go.ActiveSelf;
                go.SetActive(on);
                expected.Remove(r);
                if (on) expected.Add(r);
            }
            host.Step();
            if (readEveryFrame || frame == 59)
            {
                var listed = new List<Renderer>();
                foreach (var r in world.Drawing.Renderers)
                {
                    if (r is not null) listed.Add(r);
                }
                Assert.Equal(expected, listed);
            }
        }
    }
}
