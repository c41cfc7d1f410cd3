namespace Contrail.Engine.Physics;

/// <summary>What a collider's world shape is this step.</summary>
internal enum WorldShapeKind : byte
{
    Empty,
    Circle,
    Polygon,
}
