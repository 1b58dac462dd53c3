namespace Shoal.Engine.Tests.Physics;

/// <summary>
/// A sphere on a child whose pose changed takes its centre straight from the parent's rows, the child's matrix left
/// stale: the shape, and the matrix its next reader builds, must have the bits of those read from a current matrix.
/// </summary>
public sealed class StaleChildShapeTests
{
    private delegate void Pose(Transform grandparent, Transform parent, Transform child);

    private static readonly Quaternion Turn = Mathx.Euler(12, 30, -8);

    private static readonly Dictionary<string, (Pose Setup, Pose Change)> Cases = new()
    {
        ["fish moved"] = (Placed, (_, _, c) => c.SetLocalPositionAndRotation(c.LocalPosition + new Vector3(0.25f, -0.05f, 0.3f), Mathx.Euler(5, 40, 0))),
        ["parent moved"] = (Placed, (_, p, _) => p.Position += new Vector3(1.5f, 0.1f, 2f)),
        ["parent rotated"] = (Placed, (_, p, _) => p.Rotation = Mathx.Euler(10, 75, -5)),
        ["parent scaled unevenly"] = (Placed, (_, p, _) => p.LocalScale = new Vector3(2f, 0.5f, 3f)),
        ["grandparent moved"] = (Placed, (g, _, _) => g.Position += new Vector3(-4f, 0.5f, 7f)),
        // x exactly zero: the sign of that zero comes from the matrix's other rows, so the matrix is built
        ["on a zero coordinate"] = ((_, p, _) => p.Position = new Vector3(0f, 1f, 2f), (_, _, c) => c.LocalPosition = new Vector3(0f, 2f, 3f)),
        // a root parent at x = -0: the row gives -0, the origin transformed by the child's matrix +0
        ["negative zero"] = ((_, p, _) => { p.SetParent(null, false); p.LocalPosition = new Vector3(-0f, 1f, 1f); },
            (_, _, c) => c.LocalPosition = new Vector3(-0f, -0f, -0f)),
        // a finite position under rows that overflow: the shape is not finite and takes part in nothing
        ["overflowing scale"] = (Placed, (_, p, c) => { p.LocalScale = new Vector3(1e30f); c.LocalScale = new Vector3(1e20f); }),
        ["rotation that does not normalise"] = (Placed, (_, _, c) => c.LocalRotation = default),
    };

    private static void Placed(Transform grandparent, Transform parent, Transform child)
    {
        grandparent.Position = new Vector3(2f, -1f, 5f);
        grandparent.Rotation = Turn;
        grandparent.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        parent.LocalPosition = new Vector3(3f, 1f, -2f);
        parent.LocalRotation = Mathx.Euler(0, 30, 0);
        child.LocalPosition = new Vector3(0.4f, 0.1f, 0.7f);
        child.LocalScale = new Vector3(1f, 1.2f, 0.9f);
    }

    public static TheoryData<string, bool> Rows => new()
    {
        // name, whether the centre comes straight from the parent's rows
        { "fish moved", true },
        { "parent moved", true },
        { "parent rotated", true },
        { "parent scaled unevenly", true },
        { "grandparent moved", true },
        { "on a zero coordinate", false },
        { "negative zero", false },
        { "overflowing scale", false },
        { "rotation that does not normalise", false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void StaleChildHasTheShapeAndMatrixOfACurrentOne(string name, bool straight)
    {
        using var host = new HeadlessHost();
        var stale = Build(name);
        var current = Build(name);
        _ = stale.Sphere.WorldShape;
        _ = current.Sphere.WorldShape;
        Cases[name].Change(stale.Grandparent, stale.Parent, stale.Child);
        Cases[name].Change(current.Grandparent, current.Parent, current.Child);

        Assert.Equal(straight, stale.Child.TryStaleOrigin(out _));
        _ = current.Child.LocalToWorldMatrix;
        var a = stale.Sphere.WorldShape;
        var b = current.Sphere.WorldShape;
        Assert.True(Bits(a.Center, a.Min, a.Max, a.Radius) == Bits(b.Center, b.Min, b.Max, b.Radius),
            $"{name}: shape {a.Center} r {a.Radius}, from a current matrix {b.Center} r {b.Radius}");
        Assert.Equal(b.IsFinite, a.IsFinite);
        Assert.Equal(!name.StartsWith("overflowing") && !name.StartsWith("rotation"), a.IsFinite);

        // the matrix left stale is built by its next reader, as if the physics had built it
        Assert.Equal(Bits(current.Child.LocalToWorldMatrix), Bits(stale.Child.LocalToWorldMatrix));
        Assert.Equal(Bits(current.Child.Rotation), Bits(stale.Child.Rotation));
        Assert.Equal(Bits(current.Child.Position), Bits(stale.Child.Position));
    }

    [Fact]
    public void MovedChildSphereMeetsWhatItsMatrixSays()
    {
        using var s = new PhysicsScene();
        var parent = new SceneObject("School").Transform;
        parent.Position = new Vector3(0f, 0f, 10f);
        parent.Rotation = Mathx.Euler(0, 90, 0);  // local +z is world +x
        var fish = s.Sphere("Fish", Vector3.Zero, radius: 0.3f, body: true);
        fish.Transform.SetParent(parent, false);
        fish.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0.5f);
        s.Sphere("Coin", new Vector3(3f, 0.5f, 9.5f), radius: 0.3f, trigger: true);
        Assert.Empty(s.Frame());

        fish.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 3f);
        Assert.Equal(["Fish Enter Coin", "Coin Enter Fish"], s.Frame());
        // the step left the fish's matrix stale; its reader still finds it where the step found it
        Assert.True(Vector3.Distance(new Vector3(3f, 0.5f, 9.5f), fish.Transform.Position) < 1e-5f);
        fish.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0.5f);
        Assert.Equal(["Fish Exit Coin", "Coin Exit Fish"], s.Frame());
    }

    private static (Transform Grandparent, Transform Parent, Transform Child, SphereCollider Sphere) Build(string name)
    {
        var g = new SceneObject("Grandparent").Transform;
        var p = new SceneObject("Parent").Transform;
        var c = new SceneObject("Child").Transform;
        p.SetParent(g, false);
        c.SetParent(p, false);
        var sphere = c.SceneObject.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        Cases[name].Setup(g, p, c);
        return (g, p, c, sphere);
    }

    private static string Bits(Vector3 a, Vector3 b, Vector3 c, float r)
        => $"{Bits(a)} {Bits(b)} {Bits(c)} {BitConverter.SingleToInt32Bits(r):x8}";

    private static string Bits(Vector3 v)
        => $"{BitConverter.SingleToInt32Bits(v.X):x8},{BitConverter.SingleToInt32Bits(v.Y):x8},{BitConverter.SingleToInt32Bits(v.Z):x8}";

    private static string Bits(Quaternion q) => $"{Bits(new Vector3(q.X, q.Y, q.Z))},{BitConverter.SingleToInt32Bits(q.W):x8}";

    private static string Bits(Matrix4x4 m)
        => $"{Bits(new Vector3(m.M11, m.M12, m.M13))} {Bits(new Vector3(m.M21, m.M22, m.M23))} "
           + $"{Bits(new Vector3(m.M31, m.M32, m.M33))} {Bits(new Vector3(m.M41, m.M42, m.M43))}";
}
