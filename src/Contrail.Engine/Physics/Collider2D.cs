using System.Numerics;
using Contrail.Engine.Core;

namespace Contrail.Engine.Physics;

/// <summary>A trigger area on an object; contacts go to the object and to the object carrying its body.</summary>
public abstract class Collider2D : Component
{
    [NonSerialized] internal int ColliderSlot = -1;
    [NonSerialized] internal Rigidbody2D? CachedBody;
    [NonSerialized] internal bool BodyKnown;

    /// <summary>Where the shape sits in the object's local plane.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Always true: every collider reports contacts and none pushes.</summary>
    public bool IsTrigger { get; set; } = true;

    /// <summary>The body on this object or its nearest parent, if any.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            if (!BodyKnown)
            {
                CachedBody = GetComponentInParent<Rigidbody2D>();
                BodyKnown = true;
            }
            return CachedBody;
        }
    }

    /// <summary>Writes the collider's outline in world x/y, as its object's transform places it now.</summary>
    internal abstract void WriteWorldShape(WorldShapes shapes, int slot, in Affine2 toWorld);

    internal override void OnHierarchyChanged() => BodyKnown = false;

    internal override void OnBecameLive()
    {
        BodyKnown = false;
        World.Physics.Add(this);
    }

    internal override void OnBecameDormant() => World.Physics.Remove(this);
}
