using System.Numerics;
using Contrail.Engine.Core;

namespace Contrail.Engine.Tests.Physics;

/// <summary>Puts its object back at the left edge once it flies off the right one: a move by placement.</summary>
internal sealed class WrapAround : Component
{
    protected internal override void FixedUpdate()
    {
        var p = Transform.Position;
        if (p.X > 20f) Transform.Position = new Vector3(p.X - 22f, p.Y, p.Z);
    }
}
