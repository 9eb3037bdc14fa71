/*
 * Checks PortableVector against System.Numerics by running both on the same random inputs and
 * comparing the results component by component. V, Q and S make the inputs from a Random that each
 * test seeds itself, and the Near overloads all come down to the scalar one, which applies the
 * tolerance. Two tests pin what happens to input that cannot be normalized or inverted. The last
 * one builds a parent and a child in a TestWorld and checks that the transform's world matrix
 * comes from the same helpers.
 */
using System.Numerics;

namespace Platform.Tests;

/// <summary>The simulation's vector, quaternion and matrix helpers agree with their System.Numerics counterparts.</summary>
public class PortableVectorTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Each axis is drawn on its own between -scale and scale, so the vector fills a cube and can
    /// be longer than scale.
    /// </summary>
    private static Vector3 V(Random r, float scale = 10f) =>
        new((float)(r.NextDouble() * 2 - 1) * scale, (float)(r.NextDouble() * 2 - 1) * scale, (float)(r.NextDouble() * 2 - 1) * scale);

    /// <summary>
    /// The result has unit length, which the rotation helpers are compared on, and W takes both
    /// signs.
    /// </summary>
    private static Quaternion Q(Random r) =>
        Quaternion.Normalize(new Quaternion((float)(r.NextDouble() * 2 - 1), (float)(r.NextDouble() * 2 - 1),
            (float)(r.NextDouble() * 2 - 1), (float)(r.NextDouble() * 2 - 1)));

    /// <summary>A scale of 0.5 to 3 along each axis, either way round (a scale near 0 makes the inverse ill-conditioned).</summary>
    private static Vector3 S(Random r)
    {
        // Pushes each axis 0.5 away from zero while keeping its sign: -0.2 becomes -0.7 and 2
        // becomes 2.5. The product of the three is therefore at least 0.125 in size, so the
        // matrices built from it can be inverted.
        var v = V(r, 2.5f);
        return new Vector3(v.X + MathF.CopySign(0.5f, v.X), v.Y + MathF.CopySign(0.5f, v.Y), v.Z + MathF.CopySign(0.5f, v.Z));
    }

    /// <summary>Within the tolerance relative to the larger of 1 and the expected size.</summary>
    private static void Near(float expected, float actual, string what) =>
        Assert.True(Math.Abs(expected - actual) <= Tolerance * Math.Max(1f, Math.Abs(expected)), $"{what}: expected {expected:R}, got {actual:R}");

    private static void Near(Vector3 expected, Vector3 actual, string what)
    {
        Near(expected.X, actual.X, what + ".X");
        Near(expected.Y, actual.Y, what + ".Y");
        Near(expected.Z, actual.Z, what + ".Z");
    }

    /// <summary>
    /// Compares the components as they are, so q and -q count as different although they stand for
    /// the same rotation. The helpers have to match the sign System.Numerics gives as well.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, string what)
    {
        Near(expected.X, actual.X, what + ".X");
        Near(expected.Y, actual.Y, what + ".Y");
        Near(expected.Z, actual.Z, what + ".Z");
        Near(expected.W, actual.W, what + ".W");
    }

    private static void Near(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++)
                Near(expected[row, column], actual[row, column], $"{what}[{row},{column}]");
    }

    [Fact]
    public void VectorHelpersAgreeWithSystemNumerics()
    {
        var r = new Random(1);
        for (int i = 0; i < 2000; i++)
        {
            Vector3 a = V(r), b = V(r);
            float t = (float)r.NextDouble();
            Near(Vector3.Dot(a, b), PortableVector.Dot(a, b), "Dot");
            Near(a.Length(), PortableVector.Length(a), "Length");
            Near(a.LengthSquared(), PortableVector.LengthSquared(a), "LengthSquared");
            Near(Vector3.Distance(a, b), PortableVector.Distance(a, b), "Distance");
            Near(Vector3.DistanceSquared(a, b), PortableVector.DistanceSquared(a, b), "DistanceSquared");
            Near(Vector3.Normalize(a), PortableVector.Normalize(a), "Normalize");
            Near(Vector3.Lerp(a, b, t), PortableVector.Lerp(a, b, t), "Lerp");
            Near(Vector3.Cross(a, b), PortableVector.Cross(a, b), "Cross");

            // The 2D overloads reuse X and Y of the same vectors.
            Vector2 a2 = new(a.X, a.Y), b2 = new(b.X, b.Y);
            Near(Vector2.Dot(a2, b2), PortableVector.Dot(a2, b2), "Dot2");
            Near(a2.Length(), PortableVector.Length(a2), "Length2");
            Near(Vector2.Distance(a2, b2), PortableVector.Distance(a2, b2), "Distance2");
            // Near has no Vector2 form, so both sides are widened to a Vector3 with Z set to 0.
            var l2 = PortableVector.Lerp(a2, b2, t);
            Near(Vector3.Lerp(a, b, t) with { Z = 0 }, new Vector3(l2, 0), "Lerp2");
        }
    }

    [Fact]
    public void NormalizingZeroGivesNaNAsSystemNumericsDoes()
    {
        // A zero length makes the division 0/0, which is NaN. Callers that may hold a zero vector
        // have to test for it first.
        Assert.True(float.IsNaN(PortableVector.Normalize(Vector3.Zero).X));
        Assert.True(float.IsNaN(PortableVector.Normalize(default(Quaternion)).W));
    }

    [Fact]
    public void QuaternionHelpersAgreeWithSystemNumerics()
    {
        var r = new Random(2);
        for (int i = 0; i < 2000; i++)
        {
            Quaternion p = Q(r), q = Q(r);
            // Angles up to 7 in either direction go past a full turn of about 6.28, so wrapped
            // angles are covered.
            Vector3 v = V(r), euler = V(r, 7f);
            Near(p * q, PortableVector.Multiply(p, q), "Multiply");
            // Three times unit length, so Normalize and Inverse have to divide by the length and
            // its square. On a unit quaternion a version that only negated X, Y and Z would pass
            // as an inverse.
            var loose = new Quaternion(p.X * 3, p.Y * 3, p.Z * 3, p.W * 3);
            Near(Quaternion.Normalize(loose), PortableVector.Normalize(loose), "Normalize");
            Near(Quaternion.Inverse(loose), PortableVector.Inverse(loose), "Inverse");
            Near(Quaternion.Dot(p, q), PortableVector.Dot(p, q), "Dot");
            Near(Quaternion.CreateFromYawPitchRoll(euler.X, euler.Y, euler.Z), PortableVector.FromYawPitchRoll(euler.X, euler.Y, euler.Z), "FromYawPitchRoll");
            var axis = Vector3.Normalize(V(r));
            Near(Quaternion.CreateFromAxisAngle(axis, euler.X), PortableVector.FromAxisAngle(axis, euler.X), "FromAxisAngle");
            Near(Vector3.Transform(v, q), PortableVector.Rotate(v, q), "Rotate");
        }
    }

    [Fact]
    public void MatrixHelpersAgreeWithSystemNumerics()
    {
        var r = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            Quaternion qa = Q(r), qb = Q(r);
            Vector3 sa = S(r), sb = S(r), ta = V(r, 100f), tb = V(r, 100f), p = V(r, 50f);
            // System.Numerics multiplies row vectors from the left, so the leftmost matrix acts
            // first: scale, then rotate, then translate. Compose takes its arguments in that order
            // too.
            var a = Matrix4x4.CreateScale(sa) * Matrix4x4.CreateFromQuaternion(qa) * Matrix4x4.CreateTranslation(ta);
            var b = Matrix4x4.CreateScale(sb) * Matrix4x4.CreateFromQuaternion(qb) * Matrix4x4.CreateTranslation(tb);
            var pa = PortableVector.Compose(sa, qa, ta);
            Near(a, pa, "Compose");
            Near(Matrix4x4.CreateFromQuaternion(qa), PortableVector.RotationMatrix(qa), "RotationMatrix");
            // The later checks start from the System.Numerics matrix a, not from pa, so an error
            // in Compose shows up only in its own check.
            Near(a * b, PortableVector.Multiply(a, b), "Multiply");
            Near(Vector3.Transform(p, a), PortableVector.TransformPoint(p, a), "TransformPoint");
            Near(Vector3.TransformNormal(p, a), PortableVector.TransformDirection(p, a), "TransformDirection");
            Assert.True(Matrix4x4.Invert(a, out var expected));
            Assert.True(PortableVector.InvertAffine(a, out var inverse));
            Near(expected, inverse, "InvertAffine");
            // There and back loses what the float rounding of the far point loses.
            var there = PortableVector.TransformPoint(p, a);
            // The allowed error grows with the distances involved: with there 150 long and a
            // translation 100 long it is 0.0025.
            var back = PortableVector.TransformPoint(there, inverse);
            Assert.True(Vector3.Distance(p, back) <= 1e-5f * (there.Length() + ta.Length()), $"round trip: {p} came back as {back}");
        }
    }

    [Fact]
    public void ASingularMatrixDoesNotInvertAndGivesNaN()
    {
        // A Y scale of 0 flattens space onto a plane, so the determinant is 0 and no inverse
        // exists.
        var flat = PortableVector.Compose(new Vector3(1, 0, 1), Quaternion.Identity, new Vector3(1, 2, 3));
        Assert.False(PortableVector.InvertAffine(flat, out var inverse));
        // M44 is 1 in an ordinary affine matrix, so finding NaN there too shows that the result
        // was not left half filled. A caller that ignores the returned false gets NaN instead of a
        // believable placement.
        Assert.True(float.IsNaN(inverse.M11) && float.IsNaN(inverse.M44));
    }

    [Fact]
    public void TheTransformsWorldMatrixIsTheChainOfComposedLocalMatrices()
    {
        using var w = new TestWorld();
        var floor = new SceneObject(w.world, "floor");
        floor.transform.localPosition = new Vector3(0, 0, 64);
        floor.transform.localEulerAngles = new Vector3(0, 90, 0);
        floor.transform.localScale = new Vector3(2, 1, 1);
        var item = new SceneObject(w.world, "item");
        // With keepWorldPlacement false the local values set below are used as they are, relative
        // to the floor.
        item.transform.SetParent(floor.transform, keepWorldPlacement: false);
        item.transform.localPosition = new Vector3(-1.8f, 1.5f, 15);
        item.transform.localEulerAngles = new Vector3(10, 20, 30);

        // The child's matrix comes first because it acts on a point first; swapping the two would
        // apply the floor's scale and turn before the item's own.
        var expected = PortableVector.Multiply(
            PortableVector.Compose(item.transform.localScale, item.transform.localRotation, item.transform.localPosition),
            PortableVector.Compose(floor.transform.localScale, floor.transform.localRotation, floor.transform.localPosition));
        // Exact equality, not a tolerance: the transform has to go through the same operations in
        // the same order. The System.Numerics product below can only be held to the tolerance.
        Assert.Equal(expected, item.transform.localToWorldMatrix);
        var numerics = Matrix4x4.CreateScale(item.transform.localScale) * Matrix4x4.CreateFromQuaternion(item.transform.localRotation)
            * Matrix4x4.CreateTranslation(item.transform.localPosition) * floor.transform.localToWorldMatrix;
        Near(numerics, item.transform.localToWorldMatrix, "world");
        Near(item.transform.TransformPoint(Vector3.Zero), item.transform.position, "position");
        Near(new Vector3(3, 4, 5), item.transform.InverseTransformPoint(item.transform.TransformPoint(new Vector3(3, 4, 5))), "inverse");
    }
}
