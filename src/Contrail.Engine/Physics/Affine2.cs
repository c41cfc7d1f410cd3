using System.Numerics;
using Contrail.Engine.Core;

namespace Contrail.Engine.Physics;

/// <summary>
/// A transform's local-to-world matrix projected onto the x/y plane: a model banked about its nose axis
/// projects to a narrower outline.
/// </summary>
internal readonly struct Affine2
{
    public readonly float M11;
    public readonly float M12;
    public readonly float M21;
    public readonly float M22;
    public readonly float Tx;
    public readonly float Ty;

    public Affine2(float m11, float m12, float m21, float m22, float tx, float ty)
    {
        M11 = m11;
        M12 = m12;
        M21 = m21;
        M22 = m22;
        Tx = tx;
        Ty = ty;
    }

    public Vector2 Apply(Vector2 p) => new(p.X * M11 + p.Y * M21 + Tx, p.X * M12 + p.Y * M22 + Ty);

    /// <summary>The longer of the two projected unit axes: how much a circle's radius grows.</summary>
    public float MaxAxisScale => MathF.Sqrt(MathF.Max(M11 * M11 + M12 * M12, M21 * M21 + M22 * M22));

    public static Affine2 Of(Transform t)
    {
        if (t.Parent is not null)
        {
            var m = t.LocalToWorld;
            return new Affine2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        }
        // Roots are most objects; their rows come straight from the rotation, without two 4x4 products.
        var q = t.LocalRotation;
        var s = t.LocalScale;
        var p = t.LocalPosition;
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, zw = q.Z * q.W;
        return new Affine2(
            s.X * (1f - 2f * (yy + zz)), s.X * 2f * (xy + zw),
            s.Y * 2f * (xy - zw), s.Y * (1f - 2f * (xx + zz)),
            p.X, p.Y);
    }
}
