using System.Numerics;

namespace Contrail.Game.Run;

/// <summary>Small vector rules shared by the game's components.</summary>
public static class Vectors
{
    /// <summary>A 2D vector counts as zero when its squared length is below 1e-10.</summary>
    public static bool IsZero(Vector2 v) => v.LengthSquared() < 1e-10f;

    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);
}
