/*
 * Holds DeterministicGeometry to two promises: its results agree with System.Numerics within
 * rounding, and a long chain of its operations gives exactly the same bits on each run. The first
 * test compares the operations on random input from a seeded generator, then checks a matrix with
 * no inverse and one interpolation. The second feeds each result into the next step and folds the
 * outputs into one number. Both depend on the order of the draws, so adding or moving one changes
 * all the input after it.
 */
using System.Numerics;
using Contrail.Engine.Mathematics;

namespace Contrail.Engine.Tests.Mathematics;

public class DeterministicGeometryTests
{
    private static Quaternion RandomRotation(SharedRandom draw) =>
        Quaternion.Normalize(new Quaternion(draw.Range(-1f, 1f), draw.Range(-1f, 1f), draw.Range(-1f, 1f), draw.Range(-1f, 1f)));

    private static Vector3 RandomVector(SharedRandom draw, float size) =>
        new(draw.Range(-size, size), draw.Range(-size, size), draw.Range(-size, size));

    private static void Near(Vector3 expected, Vector3 got, float tolerance) =>
        Assert.True(Vector3.Distance(expected, got) <= tolerance, $"expected {expected}, got {got}");

    [Fact]
    public void Every_step_agrees_with_System_Numerics_to_rounding()
    {
        var draw = new SharedRandom(5);
        for (int i = 0; i < 20_000; i++)
        {
            var q = RandomRotation(draw);
            var r = RandomRotation(draw);
            var v = RandomVector(draw, 50f);
            // Each scale lands between 0.5 and 6.5, never zero, so the composed matrix below has
            // an inverse.
            var scale = RandomVector(draw, 3f) + new Vector3(3.5f);
            var at = RandomVector(draw, 100f);
            float angle = draw.Range(-10f, 10f);

            var axis = Vector3.Normalize(RandomVector(draw, 1f) + new Vector3(0.01f));
            var turn = DeterministicGeometry.AxisAngle(axis, angle);
            var library = Quaternion.CreateFromAxisAngle(axis, angle);
            // A quaternion and its negative are the same rotation, so the absolute dot product is
            // compared with 1.
            Assert.True(MathF.Abs(Quaternion.Dot(turn, library)) > 1f - 1e-6f);
            Assert.True(MathF.Abs(Quaternion.Dot(DeterministicGeometry.YawPitchRoll(angle, -angle * 0.5f, angle * 0.25f),
                Quaternion.CreateFromYawPitchRoll(angle, -angle * 0.5f, angle * 0.25f))) > 1f - 1e-6f);

            var product = DeterministicGeometry.Multiply(q, r);
            Assert.True(MathF.Abs(Quaternion.Dot(product, q * r)) > 1f - 1e-5f);
            Near(Vector3.Transform(v, q), DeterministicGeometry.Rotate(v, q), 1e-4f);
            Near(Vector3.Transform(v, Quaternion.Inverse(q)), DeterministicGeometry.Rotate(v, DeterministicGeometry.Inverse(q)), 1e-4f);
            Assert.True(MathF.Abs(DeterministicGeometry.Normalize(q * 3f).Length() - 1f) < 1e-6f);

            var m = DeterministicGeometry.Compose(scale, q, at);
            // Points multiply from the left, so the order is scale, then rotation, then
            // translation.
            var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(at);
            // Coordinates here reach the hundreds (50 times 6.5, plus 100), where float rounding
            // is coarser, hence a wider tolerance than for Rotate.
            Near(Vector3.Transform(v, expected), DeterministicGeometry.TransformPoint(v, m), 1e-2f);
            var n = DeterministicGeometry.Compose(Vector3.One, r, -at);
            Near(Vector3.Transform(v, expected * n), DeterministicGeometry.TransformPoint(v, DeterministicGeometry.Multiply(m, n)), 1e-2f);
            Assert.True(DeterministicGeometry.InvertAffine(m, out var inverse));
            Near(v, DeterministicGeometry.TransformPoint(DeterministicGeometry.TransformPoint(v, m), inverse), 1e-2f);
        }
        // A zero Y scale flattens space and cannot be undone; the call must return false and still
        // hand back the identity.
        Assert.False(DeterministicGeometry.InvertAffine(Matrix4x4.CreateScale(1f, 0f, 1f), out var none));
        Assert.Equal(Matrix4x4.Identity, none);
        Assert.Equal(new Vector2(2.5f, -1f), DeterministicGeometry.Lerp(new Vector2(2f, 0f), new Vector2(3f, -2f), 0.5f));
    }

    [Fact]
    public void A_chain_of_steps_gives_known_bits()
    {
        ulong fold = 14695981039346656037UL;
        // Casting to uint keeps a negative float's sign bit from spreading into the upper half of
        // the 64-bit value. Multiplying after each XOR makes the fold depend on order as well as
        // on content.
        void Add(float value) => fold = (fold ^ (uint)BitConverter.SingleToInt32Bits(value)) * 1099511628211UL;
        var draw = new SharedRandom(8);
        var rotation = Quaternion.Identity;
        var matrix = Matrix4x4.Identity;
        for (int i = 0; i < 5_000; i++)
        {
            var turn = DeterministicGeometry.AxisAngle(Vector3.UnitZ, draw.Range(-0.2f, 0.2f));
            var bank = DeterministicGeometry.YawPitchRoll(0f, draw.Range(-0.5f, 0.5f), 0f);
            // The bank is applied first, in the body's own frame, and the turn last, about the
            // world's z. Normalizing each time keeps length error from building up over 5,000
            // steps.
            rotation = DeterministicGeometry.Normalize(DeterministicGeometry.Multiply(turn, DeterministicGeometry.Multiply(rotation, bank)));
            var up = DeterministicGeometry.Rotate(Vector3.UnitY, rotation);
            var m = DeterministicGeometry.Compose(new Vector3(draw.Range(0.5f, 2f)), rotation, up * draw.Range(-3f, 3f));
            matrix = DeterministicGeometry.Multiply(m, matrix);
            // After a failed inversion the inverse is the identity, so the lines below still have
            // a usable matrix.
            if (!DeterministicGeometry.InvertAffine(matrix, out var inverse)) matrix = Matrix4x4.Identity;
            var p = DeterministicGeometry.TransformPoint(up, inverse);
            var lerped = DeterministicGeometry.Lerp(new Vector2(p.X, p.Y), new Vector2(up.X, up.Y), draw.Value());
            Add(rotation.X); Add(rotation.Y); Add(rotation.Z); Add(rotation.W);
            Add(p.X); Add(p.Y); Add(p.Z); Add(lerped.X); Add(lerped.Y);
            // Each step scales by 0.5 to 2, so restarting the product limits how far it can grow
            // or shrink.
            if (i % 64 == 0) matrix = Matrix4x4.Identity;
        }
        Assert.Equal(0xC27E847B34037616UL, fold);
    }
}
