/*
 * Runs each named change on a fresh scene and checks that the roots version moves exactly when the
 * list of roots does. A table pairs the name of a change with an action and the expected answer;
 * the theory gets the names alone, and the test looks the action up by name. Each case starts from
 * objects a and b and a child under b, copies the roots, notes the version, then acts and compares
 * both.
 */
namespace Shoal.Engine.Tests.Scene;

/// <summary>
/// The world's roots version moves whenever the list of roots changes and holds while it does not: a copy of the
/// roots kept while the version holds is the list itself.
/// </summary>
public sealed class RootsVersionTests
{
    private sealed class Marker : Behaviour { }

    // each change and whether it changes the list of roots
    private static readonly Dictionary<string, (Action<HeadlessHost, SceneObject, SceneObject> Change, bool Changes)> Changes = new()
    {
        ["a new object"] = ((h, a, c) => _ = new SceneObject("new"), true),
        ["a root put under another"] = ((h, a, c) => a.Transform.SetParent(c.Transform.Parent), true),
        ["a child made a root"] = ((h, a, c) => c.Transform.SetParent(null), true),
        ["a copy instantiated at the root"] = ((h, a, c) => EngineObject.Instantiate(a), true),
        ["a root destroyed at the frame's end"] = ((h, a, c) => { EngineObject.Destroy(a); h.Frame(); }, true),
        ["a root destroyed at once"] = ((h, a, c) => EngineObject.DestroyImmediate(a), true),
        ["a child destroyed"] = ((h, a, c) => { EngineObject.Destroy(c); h.Frame(); }, false),
        ["a root deactivated"] = ((h, a, c) => a.SetActive(false), false),
        ["a component added to a root"] = ((h, a, c) => a.AddComponent<Marker>(), false),
        ["a child moved between roots"] = ((h, a, c) => c.Transform.SetParent(a.Transform), false),
        ["a root marked for destruction, before the frame's end"] = ((h, a, c) => EngineObject.Destroy(a), false),
        ["a frame run"] = ((h, a, c) => h.Frame(), false),
    };

    /// <summary>
    /// Hands out the keys and not the delegates, so a row is plain text that a runner can show and
    /// serialise.
    /// </summary>
    public static TheoryData<string> Rows()
    {
        var rows = new TheoryData<string>();
        foreach (var name in Changes.Keys) rows.Add(name);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_version_moves_with_the_list_of_roots(string change)
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var child = new SceneObject("child");
        child.Transform.SetParent(b.Transform);
        var world = host.World;
        // Copied before the change, so that the last assertion has the earlier content to compare
        // with.
        var kept = new List<SceneObject>(world.Roots);
        int before = world.RootsVersion;

        var (act, changes) = Changes[change];
        act(host, a, child);

        // The first check ties the version to the table's answer, the second ties that answer to
        // the real list, order included, so a wrong flag in the table fails too.
        Assert.Equal(changes, world.RootsVersion != before);
        Assert.Equal(changes, !kept.SequenceEqual(world.Roots));
    }
}
