using Contrail.Engine.Core;
using Contrail.Engine.Physics;

namespace Contrail.Engine.Tests.Physics;

/// <summary>Switches off what it touches, as a player picking up coins does; or only its collider; or every coin at once.</summary>
internal sealed class Collector : Component
{
    public List<GameObject> TakeAllOf = new();
    public bool OnlyTheCollider;
    public bool SwitchSelfOff;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (SwitchSelfOff)
        {
            GameObject.SetActive(false);
            return;
        }
        if (OnlyTheCollider)
        {
            other.Enabled = false;
            return;
        }
        if (TakeAllOf.Count == 0)
        {
            other.GameObject.SetActive(false);
            return;
        }
        foreach (var coin in TakeAllOf) coin.SetActive(false);
    }
}
