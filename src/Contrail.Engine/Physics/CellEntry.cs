namespace Contrail.Engine.Physics;

/// <summary>One collider in the sorted grid: its cell key, its slot (complemented when it has no body) and its box.</summary>
internal struct CellEntry
{
    public long Key;
    public int Slot;
    public float MinX;
    public float MinY;
    public float MaxX;
    public float MaxY;
}
