/*
 * Checks how a transform's local and world values follow from each other through its parents. The
 * tests set position, rotation or scale on objects in a TestWorld and read the derived values
 * back, mostly through Near, since the arithmetic leaves small rounding errors. The last theory
 * covers the kept world matrix: worldVersion must differ after a change to the transform or its
 * ancestors, and the matrix must equal one multiplied out afresh.
 */
using System.Numerics;

namespace Platform.Tests;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void ParentingKeepsTheWorldPlacementAndUnparentingToo()
    {
        using var w = new TestWorld();
        var floor = new SceneObject(w.world, "floor");
        floor.transform.position = new Vector3(0, 0, 64);
        var item = new SceneObject(w.world, "item");
        item.transform.position = new Vector3(-100, -100, -100);
        item.transform.SetParent(floor.transform);
        // The world position stays at z -100, so the local one becomes -100 - 64 = -164.
        Near(new Vector3(-100, -100, -164), item.transform.localPosition);
        item.transform.localPosition = new Vector3(-1.8f, 1.5f, 15);
        Near(new Vector3(-1.8f, 1.5f, 79), item.transform.position);
        floor.transform.position = new Vector3(0, 0, 160);
        // Moving the parent carries the child along: 15 + 160 = 175, while its local position
        // stays as set.
        Near(new Vector3(-1.8f, 1.5f, 175), item.transform.position);
        item.transform.SetParent(null);
        Near(new Vector3(-1.8f, 1.5f, 175), item.transform.position);
        Assert.Equal(0, floor.transform.childCount);
    }

    /// <summary>
    /// With no rotation, forward is +z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // turning right faces +x
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]   // pitching up by -90 faces +y
    public void ForwardFollowsTheEulerAngles(float x, float y, float z, float fx, float fy, float fz)
    {
        using var w = new TestWorld();
        var o = new SceneObject(w.world, "o");
        o.transform.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), o.transform.forward);
    }

    /// <summary>
    /// The 350 must come back as 350 and not as the equal turn of -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 5f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        using var w = new TestWorld();
        var o = new SceneObject(w.world, "o");
        o.transform.eulerAngles = new Vector3(x, y, z);
        // A wider tolerance than the default, as the comparison is in degrees after a conversion
        // to a rotation and back.
        Near(new Vector3(x, y, z), o.transform.eulerAngles, 1e-2f);
    }

    [Fact]
    public void WorldRotationIsKeptWhateverTheParentsRotation()
    {
        using var w = new TestWorld();
        var floor = new SceneObject(w.world, "floor");
        floor.transform.eulerAngles = new Vector3(0, 30, 0);
        var b = new SceneObject(w.world, "b");
        b.transform.SetParent(floor.transform);
        b.transform.eulerAngles = new Vector3(0, 180, 0);
        Near(new Vector3(0, 180, 0), b.transform.eulerAngles, 1e-2f);
        // The parent's 30 degrees are taken off the world angle: 180 - 30 = 150.
        Near(new Vector3(0, 150, 0), b.transform.localEulerAngles, 1e-2f);
    }

    [Fact]
    public void LocalAndWorldPointsConvertBothWays()
    {
        using var w = new TestWorld();
        var o = new SceneObject(w.world, "o");
        o.transform.position = new Vector3(1, 2, 3);
        o.transform.eulerAngles = new Vector3(0, 90, 0);
        o.transform.localScale = new Vector3(2, 2, 2);
        var world = o.transform.TransformPoint(new Vector3(0, 0, 1));
        // Scale, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the quarter turn
        // makes it (2, 0, 0), and adding (1, 2, 3) gives (3, 2, 3).
        Near(new Vector3(3, 2, 3), world);
        Near(new Vector3(0, 0, 1), o.transform.InverseTransformPoint(world));
    }

    /// <summary>
    /// Each name must match a case of the switch below; one without a case would change nothing and
    /// fail the version check.
    /// </summary>
    public static TheoryData<string> Moves => new() { "grandparent position", "parent rotation", "parent scale", "own euler", "reparented", "detached" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AChangeAnywhereUpTheChainIsFlaggedOnceReadAndTheKeptMatrixFollowsIt(string move)
    {
        using var w = new TestWorld();
        var top = new SceneObject(w.world, "top").transform;
        var mid = new SceneObject(w.world, "mid").transform;
        var leaf = new SceneObject(w.world, "leaf").transform;
        var other = new SceneObject(w.world, "other").transform;
        other.position = new Vector3(5, 0, 0);
        mid.SetParent(top);
        leaf.SetParent(mid);
        leaf.localPosition = new Vector3(1, 2, 3);
        // Read once so that a matrix is already kept and the change below has something to make
        // stale.
        _ = leaf.localToWorldMatrix;
        int before = leaf.worldVersion;
        // Reading the version again without a change must not move it on.
        Assert.Equal(before, leaf.worldVersion);
        // A change to something beside the chain leaves it alone.
        other.localPosition = new Vector3(6, 0, 0);
        Assert.Equal(before, leaf.worldVersion);

        switch (move)
        {
            case "grandparent position": top.position = new Vector3(0, 0, 64); break;
            case "parent rotation": mid.localRotation = Quaternion.CreateFromAxisAngle(MathUtil.Up, 1f); break;
            case "parent scale": mid.localScale = new Vector3(2, 2, 2); break;
            case "own euler": leaf.localEulerAngles = new Vector3(0, 90, 0); break;
            // Without keeping the world placement the local (1, 2, 3) stays and is now counted
            // from the other object, at (7, 2, 3) in the world.
            case "reparented": leaf.SetParent(other, keepWorldPlacement: false); break;
            // The top is moved and the position read first, so the kept matrix includes the 9.
            // Detaching then has to bring z from 12 back to 3; from an unmoved parent the matrix
            // would come out the same.
            case "detached": top.position = new Vector3(0, 0, 9); _ = leaf.position; leaf.SetParent(null, keepWorldPlacement: false); break;
        }
        Assert.NotEqual(before, leaf.worldVersion);

        // The kept matrix is the one worked out afresh, level by level.
        var expected = Matrix4x4.Identity;
        // With row vectors the transform's own matrix comes first and each parent's is multiplied
        // on the right while climbing.
        for (var t = leaf; t is not null; t = t.parent)
            expected *= Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        // Compared exactly, without the tolerance of Near.
        Assert.Equal(expected, leaf.localToWorldMatrix);
        Near(Vector3.Transform(Vector3.Zero, expected), leaf.position);
    }
}
