using Contrail.Engine.Core;
using Contrail.Engine.Physics;

namespace Contrail.Engine.Tests.Physics;

/// <summary>Counts contacts without allocating: [0] those that began, [1] those that ended.</summary>
internal sealed class ContactCounter : Component
{
    public int[] Totals = new int[2];

    protected internal override void OnTriggerEnter2D(Collider2D other) => Totals[0]++;

    protected internal override void OnTriggerExit2D(Collider2D other) => Totals[1]++;
}
