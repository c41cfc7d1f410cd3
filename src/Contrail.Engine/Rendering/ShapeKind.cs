/*
 * Lists the outlines a ShapeRenderer can take through its Kind.
 */
namespace Contrail.Engine.Rendering;

public enum ShapeKind
{
    Circle,
    Ring,
    Rectangle,
    Polygon,
}
