/*
 * Checks how a transform derives world values from its local ones and its parents, and how those
 * values keep up with later changes. Simple cases compare positions and angles within a tolerance
 * against results worked out by hand. The stricter ones compare without any tolerance: kept
 * rotations against the library's normalisation, matrices against newly built twins, and inverse
 * points against an inversion of the current matrix. Those tests read a value first, make one
 * change and read again, since a stale kept value can show only in that order.
 */
namespace Shoal.Engine.Tests.Scene;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance and not by component, since turning through sines and cosines leaves
    /// small rounding errors in results that are whole numbers on paper.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0.6f, 0f, 0.8f)]                       // length 1 exactly
    [InlineData(0.1f, 0.7f, -0.2f, 0.68f)]                 // a little off
    [InlineData(0.5000001f, 0.5f, 0.5f, 0.5f)]             // an ulp off
    [InlineData(30f, -40f, 0f, 0f)]                        // far off
    [InlineData(-0f, -0f, -0f, 1f)]                        // signed zeros
    [InlineData(0f, 0f, 0f, 0f)]                           // no length: not a number
    [InlineData(float.NaN, 0f, 0f, 1f)]
    public void A_local_pose_keeps_the_librarys_normalised_rotation_to_the_bit(float x, float y, float z, float w)
    {
        using var host = new HeadlessHost();
        var q = new Quaternion(x, y, z, w);
        // The second rotation multiplies the input by two general turns, so that the normalisation
        // is also tried on components that are not round numbers.
        var turns = new[] { q, Mathx.Euler(10, 70, -20) * Mathx.Euler(-3, 5, 1) * q };
        foreach (var rotation in turns)
        {
            // A new object for each rotation, so nothing kept from the earlier one can reach this
            // result.
            var t = new SceneObject("t").Transform;
            t.SetLocalPositionAndRotation(new Vector3(1, 2, 3), rotation);
            var expected = Quaternion.Normalize(rotation);
            var got = t.LocalRotation;
            // Bits are compared because == would call 0 and -0 equal and two NaNs different. Any
            // NaN is accepted for a NaN, whatever its payload.
            foreach (var (e, g) in new[] { (expected.X, got.X), (expected.Y, got.Y), (expected.Z, got.Z), (expected.W, got.W) })
                Assert.True(BitConverter.SingleToInt32Bits(e) == BitConverter.SingleToInt32Bits(g) || (float.IsNaN(e) && float.IsNaN(g)),
                    $"{rotation:R}: kept {got:R}, the library's {expected:R}");
        }
    }

    [Fact]
    public void World_values_follow_the_parents_and_update_after_a_parent_moves()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        // Attached while both are still at their starting pose; the parent's pose set afterwards
        // has to reach the child through the hierarchy.
        child.SetParent(parent, false);
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);
        // The child's (0, 0, 1) is scaled by 2 to (0, 0, 2), the 90 degree yaw turns +Z to +X
        // giving (2, 0, 0), and the parent's (10, 0, 0) is added.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);

        parent.Position = new Vector3(0, 5, 0);
        // Nothing was set on the child since its last read, so a world position kept from then
        // would still say (12, 0, 0). The offset (2, 0, 0) is now added to (0, 5, 0).
        Near(new Vector3(2, 5, 0), child.Position);

        child.Position = new Vector3(0, 5, 4);     // world setter goes through the parent
        // The way back: (0, 5, 4) less the parent's (0, 5, 0) is (0, 0, 4), undoing the yaw gives
        // (-4, 0, 0), and dividing by the scale of 2 gives (-2, 0, 0).
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
        child.Rotation = Quaternion.Identity;
        // To face along the world axes under a parent yawed by 90, the child needs a local yaw of
        // -90, which is read back as 270.
        Assert.Equal(270f, child.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_unless_told_otherwise()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 180, 0);
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.SetParent(parent);
        Near(new Vector3(1, 2, 3), a.Position);
        // The local position is rewritten to hold the world one: (1, 2, 3) less (5, 0, 0) is (-4,
        // 2, 3), and undoing the half turn flips X and Z.
        Near(new Vector3(4, 2, -3), a.LocalPosition);

        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(1, 2, 3);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 2, 3), b.LocalPosition);
        // Here the local values stay and the world pose moves: the half turn makes (1, 2, 3) into
        // (-1, 2, -3), and adding (5, 0, 0) gives (4, 2, -3).
        Near(new Vector3(4, 2, -3), b.Position);

        // a is already a child of parent, so this would close a cycle in the hierarchy; it must
        // throw.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_hierarchy_below_it()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // The child's own flag stays set and only the effective state falls, so the two properties
        // must be kept apart.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // Find must still reach an inactive child.
        Assert.Same(child.Transform, parent.Transform.Find("c"));
        Assert.Null(parent.GetComponentInChildren<Transformish>());
    }

    /// <summary>
    /// A root keeps its matrix rows while only its position changes: after every other change (rotation, scale, a
    /// parent gained or lost, a rotation equal but for the sign of a zero) its matrix, and its child's, must still be
    /// bit for bit those of a twin built afresh from the same local values.
    /// </summary>
    [Theory]
    [InlineData("rotate")]
    [InlineData("scale")]
    [InlineData("signed zero")]
    [InlineData("leave parent")]
    [InlineData("join parent")]
    public void A_root_moved_after_any_other_change_has_the_matrix_of_a_fresh_twin(string change)
    {
        using var host = new HeadlessHost();
        // Turned, moved and scaled unevenly, so joining or leaving this parent changes the whole
        // matrix and not just its translation.
        var other = new SceneObject("other").Transform;
        other.SetPositionAndRotation(new Vector3(3, -1, 2), Mathx.Euler(10, 70, -20));
        other.LocalScale = new Vector3(1.5f, 0.5f, 2f);
        var t = new SceneObject("t").Transform;
        var child = new SceneObject("child").Transform;
        child.SetParent(t, false);
        child.LocalPosition = new Vector3(0.25f, 1, -2);
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = Mathx.Euler(0, 30, 0);
        AssertLikeTwins(t, child);  // the rows are built and kept
        // Only this case needs a parent before the common steps. It is attached after the matrix
        // was read as a root, so rows kept from that time would be caught here.
        if (change == "leave parent")
        {
            t.SetParent(other, false);  // the same local rotation and scale, now under a parent
            AssertLikeTwins(t, child);
        }

        // The world setter: for a root it changes the local position directly, while in the case
        // that has a parent it has to be converted through that parent.
        t.Position = new Vector3(4, 5, 6);
        AssertLikeTwins(t, child);  // only the translation moved
        switch (change)
        {
            case "rotate": t.LocalRotation = Mathx.Euler(45, 0, 10); break;
            case "scale": t.LocalScale = new Vector3(2, 1, 3); break;
            // Goes through the combined setter with the position unchanged. Any sign that the
            // negative zeros leave in the matrix shows up, because the comparison is by bits.
            case "signed zero": t.SetLocalPositionAndRotation(t.LocalPosition, new Quaternion(-0f, -0f, -0f, 1f)); break;
            case "leave parent": t.SetParent(null, false); break;
            case "join parent": t.SetParent(other, false); break;
        }
        AssertLikeTwins(t, child);
        // A second move by position alone. If the change above had not renewed the kept rows,
        // reusing them here would bring the old rotation or scale back.
        t.LocalPosition = new Vector3(-7, 0.5f, 8);
        AssertLikeTwins(t, child);
        if (change == "join parent")
        {
            other.Position = new Vector3(0, 9, 0);  // the parent as a root keeps its rows; the child's product follows it
            AssertLikeTwins(t, child);
        }
    }

    /// <summary>Compares the world matrices of a transform and its child with those of twins made from their local values.</summary>
    private static void AssertLikeTwins(Transform t, Transform child)
    {
        // Copies one level of parent only, so the parent of t must itself be a root; a
        // grandparent's pose would be missing from the twin.
        Transform? twinParent = null;
        if (t.Parent is { } p)
        {
            twinParent = new SceneObject("twin parent").Transform;
            twinParent.CopyLocalFrom(p);
        }
        var twin = new SceneObject("twin").Transform;
        // With false the attachment leaves local values as they are, and the copy that follows
        // sets them to those of t.
        twin.SetParent(twinParent, false);
        twin.CopyLocalFrom(t);
        var twinChild = new SceneObject("twin child").Transform;
        twinChild.SetParent(twin, false);
        twinChild.CopyLocalFrom(child);
        // The twins are made anew in each call, so their matrices are computed from the local
        // values with no earlier read behind them.
        AssertSameBits(twin.LocalToWorldMatrix, t.LocalToWorldMatrix);
        AssertSameBits(twinChild.LocalToWorldMatrix, child.LocalToWorldMatrix);
    }

    private static void AssertSameBits(Matrix4x4 expected, Matrix4x4 actual)
    {
        // Indices count from 0 while the message adds 1, to match the names of the matrix fields
        // M11 to M44. Comparing bits also tells 0 from -0.
        for (int r = 0; r < 4; r++)
        for (int c = 0; c < 4; c++)
            Assert.True(BitConverter.SingleToInt32Bits(expected[r, c]) == BitConverter.SingleToInt32Bits(actual[r, c]),
                $"M{r + 1}{c + 1}: expected {expected[r, c]}, got {actual[r, c]} in\n{actual}");
    }

    /// <summary>
    /// The names must match the cases of the switch in the test. "unchanged" has no case there on
    /// purpose of the test: it asks for the same inverse twice.
    /// </summary>
    public static TheoryData<string> InverseChanges => new()
    {
        "unchanged", "moved", "turned", "scaled", "grandparent moved", "grandparent moved twice", "reparented", "flattened",
    };

    [Theory]
    [MemberData(nameof(InverseChanges))]
    public void InverseTransformPoint_follows_every_change_since_its_last_inverse(string change)
    {
        using var host = new HeadlessHost();
        var grandparent = new SceneObject("g").Transform;
        var other = new SceneObject("o").Transform;
        other.Position = new Vector3(-3, 2, 9);
        other.Rotation = Mathx.Euler(0, 120, 0);
        var parent = new SceneObject("p").Transform;
        parent.SetParent(grandparent, false);
        grandparent.Position = new Vector3(4, -1, 2);
        grandparent.Rotation = Mathx.Euler(10, 20, 30);
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalScale = new Vector3(2, 1, 0.5f);
        var world = new Vector3(7.5f, 0.25f, -3f);
        // The result is thrown away; the call is made so that an inverse from before the change
        // exists. Without it the later call would have nothing stale to return.
        _ = parent.InverseTransformPoint(world);  // the inverse this parent keeps

        switch (change)
        {
            case "moved": parent.LocalPosition += new Vector3(0.5f, 0, 0); break;
            case "turned": parent.LocalRotation = Mathx.Euler(0, 45, 0); break;
            case "scaled": parent.LocalScale = new Vector3(3, 3, 3); break;
            case "grandparent moved": grandparent.Position += new Vector3(0, 0, 1); break;
            // Two changes to an ancestor with no read between them, so the parent has to notice
            // the pair from a single later call.
            case "grandparent moved twice": grandparent.Position += new Vector3(0, 0, 1); grandparent.Rotation = Quaternion.Identity; break;
            case "reparented": parent.SetParent(other, false); break;
            // a matrix that does not invert: the point less the translation
            case "flattened": parent.LocalScale = new Vector3(1, 0, 1); break;
        }

        var m = parent.LocalToWorldMatrix;
        // The expected point comes from inverting the matrix as it is now. A scale of 0 on Y makes
        // the determinant 0, Invert returns false, and the fallback subtracts the translation
        // alone.
        var expected = Matrix4x4.Invert(m, out var inverse) ? Vector3.Transform(world, inverse) : world - m.Translation;
        var actual = parent.InverseTransformPoint(world);
        Assert.True(expected.Equals(actual), $"{change}: expected {expected}, got {actual}");
        // Keeps the cases honest: the flattened one must really be singular and the others must
        // not, or the wrong branch above would be tested.
        Assert.Equal(change == "flattened", !Matrix4x4.Invert(m, out _));
    }

    /// <summary>
    /// Never added to an object, so a search for it must come back with null.
    /// </summary>
    private sealed class Transformish : Behaviour;
}
