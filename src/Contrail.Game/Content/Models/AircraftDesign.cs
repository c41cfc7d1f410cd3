using System.Numerics;
using Contrail.Engine.Rendering;

namespace Contrail.Game.Content.Models;

/// <summary>
/// One flyable aircraft: carousel texts, price, turning speeds (degrees per second per unit of steering),
/// its model and locked silhouette (nose +y, wings along x, top +z, centred on the origin), the outline of
/// its polygon collider (counter-clockwise, model x/y) and the colour of its trail.
/// </summary>
public sealed record AircraftDesign(
    string Name,
    string TypeText,
    int Price,
    float OriginalTurningSpeed,
    float MaxTurningSpeed,
    Mesh Model,
    Mesh LockedModel,
    Vector2[] Outline,
    Color TrailColor);
