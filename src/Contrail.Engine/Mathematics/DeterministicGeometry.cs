using System.Numerics;

namespace Contrail.Engine.Mathematics;

/// <summary>
/// The quaternion, matrix and vector steps the simulation takes, written out in scalar arithmetic in one fixed
/// order.
/// </summary>
/// <remarks>
/// Several System.Numerics methods (Lerp, Matrix4x4.Invert, Vector3.Transform by a matrix) fuse multiplications
/// and additions when the processor can, so their last bits depend on the machine; others build rotations with
/// the C runtime's sine and cosine. Scalar float arithmetic in .NET is never fused or reordered, so these give
/// the same bits everywhere.
/// </remarks>
public static class DeterministicGeometry
{
    /// <summary>The rotation by <paramref name="radians"/> about a unit axis.</summary>
    public static Quaternion AxisAngle(Vector3 axis, float radians)
    {
        var (s, c) = DeterministicMath.SinCos(radians * 0.5f);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>Yaw about y, then pitch about x, then roll about z, in radians, composed as System.Numerics does.</summary>
    public static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sr, cr) = DeterministicMath.SinCos(roll * 0.5f);
        var (sp, cp) = DeterministicMath.SinCos(pitch * 0.5f);
        var (sy, cy) = DeterministicMath.SinCos(yaw * 0.5f);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    /// <summary>The rotation <paramref name="b"/> followed by <paramref name="a"/>, as <c>a * b</c> in System.Numerics.</summary>
    public static Quaternion Multiply(Quaternion a, Quaternion b) => new(
        a.W * b.X + a.X * b.W + (a.Y * b.Z - a.Z * b.Y),
        a.W * b.Y + a.Y * b.W + (a.Z * b.X - a.X * b.Z),
        a.W * b.Z + a.Z * b.W + (a.X * b.Y - a.Y * b.X),
        a.W * b.W - (a.X * b.X + a.Y * b.Y + a.Z * b.Z));

    public static Quaternion Normalize(Quaternion q)
    {
        float length = MathF.Sqrt(((q.X * q.X + q.Y * q.Y) + q.Z * q.Z) + q.W * q.W);
        return new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length);
    }

    public static Quaternion Inverse(Quaternion q)
    {
        float lengthSquared = ((q.X * q.X + q.Y * q.Y) + q.Z * q.Z) + q.W * q.W;
        float inv = 1f / lengthSquared;
        return new Quaternion(-q.X * inv, -q.Y * inv, -q.Z * inv, q.W * inv);
    }

    /// <summary><paramref name="v"/> turned by the unit quaternion <paramref name="q"/>.</summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        float x2 = q.X + q.X, y2 = q.Y + q.Y, z2 = q.Z + q.Z;
        float wx = q.W * x2, wy = q.W * y2, wz = q.W * z2;
        float xx = q.X * x2, xy = q.X * y2, xz = q.X * z2;
        float yy = q.Y * y2, yz = q.Y * z2, zz = q.Z * z2;
        return new Vector3(
            v.X * (1f - yy - zz) + v.Y * (xy - wz) + v.Z * (xz + wy),
            v.X * (xy + wz) + v.Y * (1f - xx - zz) + v.Z * (yz - wx),
            v.X * (xz - wy) + v.Y * (yz + wx) + v.Z * (1f - xx - yy));
    }

    /// <summary>Scale, then rotation, then translation, in the row-vector convention of System.Numerics.</summary>
    public static Matrix4x4 Compose(Vector3 scale, Quaternion q, Vector3 translation)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, wz = q.Z * q.W, xz = q.Z * q.X;
        float wy = q.Y * q.W, yz = q.Y * q.Z, wx = q.X * q.W;
        return new Matrix4x4(
            scale.X * (1f - 2f * (yy + zz)), scale.X * 2f * (xy + wz), scale.X * 2f * (xz - wy), 0f,
            scale.Y * 2f * (xy - wz), scale.Y * (1f - 2f * (zz + xx)), scale.Y * 2f * (yz + wx), 0f,
            scale.Z * 2f * (xz + wy), scale.Z * 2f * (yz - wx), scale.Z * (1f - 2f * (yy + xx)), 0f,
            translation.X, translation.Y, translation.Z, 1f);
    }

    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b) => new(
        ((a.M11 * b.M11 + a.M12 * b.M21) + a.M13 * b.M31) + a.M14 * b.M41,
        ((a.M11 * b.M12 + a.M12 * b.M22) + a.M13 * b.M32) + a.M14 * b.M42,
        ((a.M11 * b.M13 + a.M12 * b.M23) + a.M13 * b.M33) + a.M14 * b.M43,
        ((a.M11 * b.M14 + a.M12 * b.M24) + a.M13 * b.M34) + a.M14 * b.M44,
        ((a.M21 * b.M11 + a.M22 * b.M21) + a.M23 * b.M31) + a.M24 * b.M41,
        ((a.M21 * b.M12 + a.M22 * b.M22) + a.M23 * b.M32) + a.M24 * b.M42,
        ((a.M21 * b.M13 + a.M22 * b.M23) + a.M23 * b.M33) + a.M24 * b.M43,
        ((a.M21 * b.M14 + a.M22 * b.M24) + a.M23 * b.M34) + a.M24 * b.M44,
        ((a.M31 * b.M11 + a.M32 * b.M21) + a.M33 * b.M31) + a.M34 * b.M41,
        ((a.M31 * b.M12 + a.M32 * b.M22) + a.M33 * b.M32) + a.M34 * b.M42,
        ((a.M31 * b.M13 + a.M32 * b.M23) + a.M33 * b.M33) + a.M34 * b.M43,
        ((a.M31 * b.M14 + a.M32 * b.M24) + a.M33 * b.M34) + a.M34 * b.M44,
        ((a.M41 * b.M11 + a.M42 * b.M21) + a.M43 * b.M31) + a.M44 * b.M41,
        ((a.M41 * b.M12 + a.M42 * b.M22) + a.M43 * b.M32) + a.M44 * b.M42,
        ((a.M41 * b.M13 + a.M42 * b.M23) + a.M43 * b.M33) + a.M44 * b.M43,
        ((a.M41 * b.M14 + a.M42 * b.M24) + a.M43 * b.M34) + a.M44 * b.M44);

    /// <summary>The point <paramref name="p"/> through an affine matrix (last column 0, 0, 0, 1).</summary>
    public static Vector3 TransformPoint(Vector3 p, in Matrix4x4 m) => new(
        ((p.X * m.M11 + p.Y * m.M21) + p.Z * m.M31) + m.M41,
        ((p.X * m.M12 + p.Y * m.M22) + p.Z * m.M32) + m.M42,
        ((p.X * m.M13 + p.Y * m.M23) + p.Z * m.M33) + m.M43);

    /// <summary>
    /// The inverse of an affine matrix (last column 0, 0, 0, 1) by its 3x3 part's adjugate; false and the
    /// identity when that part cannot be inverted.
    /// </summary>
    public static bool InvertAffine(in Matrix4x4 m, out Matrix4x4 result)
    {
        float c11 = m.M22 * m.M33 - m.M23 * m.M32;
        float c12 = m.M23 * m.M31 - m.M21 * m.M33;
        float c13 = m.M21 * m.M32 - m.M22 * m.M31;
        float det = (m.M11 * c11 + m.M12 * c12) + m.M13 * c13;
        if (det == 0f || !float.IsFinite(det))
        {
            result = Matrix4x4.Identity;
            return false;
        }
        float inv = 1f / det;
        float i11 = c11 * inv, i21 = c12 * inv, i31 = c13 * inv;
        float i12 = (m.M13 * m.M32 - m.M12 * m.M33) * inv;
        float i22 = (m.M11 * m.M33 - m.M13 * m.M31) * inv;
        float i32 = (m.M12 * m.M31 - m.M11 * m.M32) * inv;
        float i13 = (m.M12 * m.M23 - m.M13 * m.M22) * inv;
        float i23 = (m.M13 * m.M21 - m.M11 * m.M23) * inv;
        float i33 = (m.M11 * m.M22 - m.M12 * m.M21) * inv;
        float tx = -(((m.M41 * i11 + m.M42 * i21) + m.M43 * i31));
        float ty = -(((m.M41 * i12 + m.M42 * i22) + m.M43 * i32));
        float tz = -(((m.M41 * i13 + m.M42 * i23) + m.M43 * i33));
        result = new Matrix4x4(i11, i12, i13, 0f, i21, i22, i23, 0f, i31, i32, i33, 0f, tx, ty, tz, 1f);
        return true;
    }

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
