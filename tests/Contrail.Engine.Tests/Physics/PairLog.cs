using Contrail.Engine.Core;
using Contrail.Engine.Physics;

namespace Contrail.Engine.Tests.Physics;

/// <summary>Keeps the set of touching pairs (lower object id, higher object id) from the contacts its object hears.</summary>
internal sealed class PairLog : Component
{
    public HashSet<(int, int)> Touching = new();
    public List<string> Faults = new();

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (GameObject.Id > other.GameObject.Id) return;
        if (!Touching.Add((GameObject.Id, other.GameObject.Id))) Faults.Add($"{GameObject.Id}/{other.GameObject.Id} began twice");
    }

    protected internal override void OnTriggerExit2D(Collider2D other)
    {
        if (GameObject.Id > other.GameObject.Id) return;
        if (!Touching.Remove((GameObject.Id, other.GameObject.Id))) Faults.Add($"{GameObject.Id}/{other.GameObject.Id} ended unbegun");
    }
}
