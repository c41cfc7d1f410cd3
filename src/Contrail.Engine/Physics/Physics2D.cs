using Contrail.Engine.Core;

namespace Contrail.Engine.Physics;

/// <summary>The world's 2D physics: integrates bodies and reports trigger contacts.</summary>
public sealed class Physics2D
{
    private readonly World _world;

    internal Physics2D(World world) => _world = world;

    internal void Add(Rigidbody2D body) { }
    internal void Remove(Rigidbody2D body) { }
    internal void Add(Collider2D collider) { }
    internal void Remove(Collider2D collider) { }
    internal void Step(float dt) { }
}
