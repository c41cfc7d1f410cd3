namespace Contrail.Engine.Physics;

/// <summary>One convex part of a world polygon: a run of vertices and its bounds.</summary>
internal struct PartShape
{
    public int VertexStart;
    public int VertexCount;
    public float MinX;
    public float MinY;
    public float MaxX;
    public float MaxY;
}
