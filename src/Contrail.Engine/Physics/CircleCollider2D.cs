namespace Contrail.Engine.Physics;

/// <summary>A round trigger area. Under a squashing transform it keeps the larger of the two axis scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override void WriteWorldShape(WorldShapes shapes, int slot, in Affine2 toWorld) =>
        shapes.SetCircle(slot, toWorld.Apply(Offset), Radius * toWorld.MaxAxisScale);
}
