using Contrail.Engine.Core;
using Contrail.Engine.Physics;

namespace Contrail.Engine.Tests.Physics;

/// <summary>Writes "receiver+other" for each contact that begins and "receiver-other" for each that ends.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Events = new();

    protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add($"{GameObject.Name}+{other.GameObject.Name}");

    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add($"{GameObject.Name}-{other.GameObject.Name}");
}
