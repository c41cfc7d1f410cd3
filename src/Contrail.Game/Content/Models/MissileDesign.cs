using System.Numerics;
using Contrail.Engine.Rendering;

namespace Contrail.Game.Content.Models;

/// <summary>
/// One missile kind: its model (nose +y, centred on the origin), a collider outline (counter-clockwise) or,
/// for a circle collider, its radius, and where and in what colour its exhaust burns.
/// </summary>
public sealed record MissileDesign(
    int Kind,
    string Name,
    Mesh Model,
    Vector2[] Outline,
    float ColliderRadius,
    Vector2 ExhaustPoint,
    Color ExhaustColor);
