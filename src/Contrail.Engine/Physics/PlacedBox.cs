namespace Contrail.Engine.Physics;

/// <summary>A collider's box as placed in the grid, kept by collider slot, with the step that placed it.</summary>
internal struct PlacedBox
{
    public float MinX;
    public float MinY;
    public float MaxX;
    public float MaxY;
    public int Step;
    public bool HasBody;
}
