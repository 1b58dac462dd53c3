/*
 * Checks SceneObject.HierarchyVersion against a table of changes, each paired with whether it must
 * move the root's version. For every row name the theory builds a fresh scene, notes the version
 * and a search result, applies the change and compares. Rows that must not move the version also
 * have to leave the search result equal. A separate fact checks how far a change spreads: up
 * through the ancestors, but not to a sibling branch.
 */
namespace Shoal.Engine.Tests.Scene;

/// <summary>
/// An object's hierarchy version moves with every change a search below it could see, and only then: a cache of
/// what the search found, kept while the version holds, is always the search's own answer.
/// </summary>
public sealed class HierarchyVersionTests
{
    private sealed class Marker : Behaviour { }

    /// <summary>
    /// The tree is Root, then Child, then Leaf and Sibling; Outside is a root of its own. Leaf,
    /// Sibling and Outside each carry a Marker, so a search from Root starts with two results. Host
    /// is included for the rows that need a frame to run.
    /// </summary>
    private sealed record Scene(HeadlessHost Host, SceneObject Root, SceneObject Child, SceneObject Leaf, SceneObject Sibling, SceneObject Outside);

    // each change and whether it can change what a search below Root finds
    private static readonly Dictionary<string, (Action<Scene> Change, bool Seen)> Changes = new()
    {
        ["a component added below"] = (s => s.Leaf.AddComponent<Marker>(), true),
        ["a component destroyed below, at the frame's end"] = (s => { EngineObject.Destroy(s.Leaf.GetComponent<Marker>()); s.Host.Frame(); }, true),
        ["a component destroyed below at once"] = (s => EngineObject.DestroyImmediate(s.Leaf.GetComponent<Marker>()), true),
        ["a child added below"] = (s => new SceneObject("new").AddComponent<Marker>().Transform.SetParent(s.Leaf.Transform), true),
        ["an object moved in from outside"] = (s => s.Outside.Transform.SetParent(s.Child.Transform), true),
        ["an object moved out"] = (s => s.Leaf.Transform.SetParent(null), true),
        ["a copy instantiated below"] = (s => EngineObject.Instantiate(s.Outside, s.Child.Transform), true),
        ["an object deactivated below"] = (s => s.Leaf.SetActive(false), true),
        ["children reordered below"] = (s => s.Sibling.Transform.SetAsFirstSibling(), true),
        ["an object destroyed below, at the frame's end"] = (s => { EngineObject.Destroy(s.Leaf); s.Host.Frame(); }, true),
        ["an object destroyed below at once"] = (s => EngineObject.DestroyImmediate(s.Child), true),
        ["a transform moved below"] = (s => s.Leaf.Transform.Position = new Vector3(3, 1, 2), false),
        ["a component added outside"] = (s => s.Outside.AddComponent<Marker>(), false),
        ["a frame run"] = (s => s.Host.Frame(), false),
        ["an object marked for destruction, before the frame's end"] = (s => EngineObject.Destroy(s.Leaf), false),
    };

    public static TheoryData<string> Rows()
    {
        var rows = new TheoryData<string>();
        foreach (var name in Changes.Keys) rows.Add(name);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_version_moves_with_what_a_search_below_can_see(string change)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(child.Transform);
        leaf.AddComponent<Marker>();
        var sibling = new SceneObject("sibling");
        sibling.Transform.SetParent(child.Transform);
        sibling.AddComponent<Marker>();
        var outside = new SceneObject("outside");
        outside.AddComponent<Marker>();
        var scene = new Scene(host, root, child, leaf, sibling, outside);

        int before = root.HierarchyVersion;
        var found = root.GetComponentsInChildren<Marker>();
        var (act, seen) = Changes[change];
        act(scene);

        // Checks both directions: a change that goes unnoticed fails, and so does a version that
        // moves without need.
        Assert.Equal(seen, root.HierarchyVersion != before);
        // Guards the table itself, since a row wrongly flagged false would show up as a changed
        // search result.
        if (!seen) Assert.Equal(found, root.GetComponentsInChildren<Marker>());
    }

    [Fact]
    public void A_change_below_moves_every_ancestor_and_not_the_objects_beside()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var left = new SceneObject("left");
        left.Transform.SetParent(root.Transform);
        var right = new SceneObject("right");
        right.Transform.SetParent(root.Transform);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(left.Transform);
        // Leaf hangs under left only, so root and left must move while right keeps its number.
        int rootBefore = root.HierarchyVersion, leftBefore = left.HierarchyVersion, rightBefore = right.HierarchyVersion;

        leaf.AddComponent<Marker>();

        Assert.NotEqual(rootBefore, root.HierarchyVersion);
        Assert.NotEqual(leftBefore, left.HierarchyVersion);
        Assert.Equal(rightBefore, right.HierarchyVersion);
    }
}
