/*
 * Checks World.FindObjectOfType against a plain walk of the scene. The first test moves one
 * component type in and out of the scene step by step, and after nearly every step Expect runs
 * both searches and requires the same instance. The steps build on one another, so their order
 * matters: objects left by one step are the starting point of the next. The second test switches
 * between two worlds on one thread, to show that counts and remembered answers stay with their own
 * world.
 */
namespace Shoal.Engine.Tests.Scene;

/// <summary>
/// A search for a sealed type skips the scene when the world counts none of it standing there: the count follows
/// every way a component joins or leaves the scene, and the only one, once found, is answered again only while the walk
/// would still reach it, so the answer is always the full walk's.
/// </summary>
public sealed class FindObjectOfTypeTests
{
    /// <summary>
    /// Must stay sealed, since the shortcut under test applies to sealed types; an unsealed one
    /// would no longer exercise it.
    /// </summary>
    private sealed class Marker : Behaviour { }

    [Fact]
    public void The_search_agrees_with_a_walk_of_the_scene_through_every_way_in_and_out()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        // Builds a root with one child that carries the Marker, so the component sits below the
        // root in the template and in its copies.
        world.Resources.RegisterTemplate("Prefabs/Marked", static () =>
        {
            var root = new SceneObject("Marked");
            new SceneObject("Inner").Transform.SetParent(root.Transform, false);
            root.Transform.GetChild(0).SceneObject.AddComponent<Marker>();
            return root;
        });
        Expect(found: false, "an empty scene");

        // Loading builds the template, Marker included, yet what stands in a template isn't part
        // of the scene and must not be found.
        var template = world.Resources.Load<SceneObject>("Prefabs/Marked")!;
        Expect(found: false, "a built template");

        var copy = EngineObject.Instantiate(template);
        Expect(found: true, "a copy of the template");
        // Destroy takes effect at the end of the frame, so the component is found until
        // host.Frame() has run.
        EngineObject.Destroy(copy.GetComponentInChildren<Marker>());
        Expect(found: true, "a component marked for destruction, until the frame ends");
        host.Frame();
        Expect(found: false, "the copy's component destroyed");

        copy = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template);
        EngineObject.Destroy(copy);
        host.Frame();
        Expect(found: true, "one of two copies destroyed");
        // DestroyImmediate needs no frame, and it takes the child object, so the Marker leaves
        // along with the object that holds it.
        EngineObject.DestroyImmediate(second.Transform.GetChild(0).SceneObject);
        Expect(found: false, "the other's marked child destroyed at once");

        var loose = new SceneObject("Loose");
        var marker = loose.AddComponent<Marker>();
        Expect(found: true, "a component added in the scene");
        // Reparenting into the template takes the Marker out of the scene without destroying it.
        // Loose becomes child 1, after the template's own Inner at 0.
        loose.Transform.SetParent(template.Transform, false);
        Expect(found: false, "its object moved into the template");
        var holder = new SceneObject("Holder");
        // Child 1 is Loose, so this moves the same Marker back into the scene, now under Holder
        // and no longer as a root.
        template.Transform.GetChild(1).SetParent(holder.Transform, false);
        Expect(found: true, "and back out under an object of the scene");
        loose.SetActive(false);
        Expect(found: false, "its object hidden");
        loose.SetActive(true);
        Assert.Same(marker, world.FindObjectOfType<Marker>());
        EngineObject.DestroyImmediate(marker);
        Expect(found: false, "the component destroyed at once");

        var first = new SceneObject("First");
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(first.Transform, false);
        inner.AddComponent<Marker>();
        Expect(found: true, "a component below a root");
        // Hides only the root. The Marker's own object keeps its active flag, so the search has to
        // take the parents into account.
        first.SetActive(false);
        Expect(found: false, "the root above it hidden");
        first.SetActive(true);
        Expect(found: true, "the root shown again");
        inner.Transform.SetParent(template.Transform, false);
        Expect(found: false, "its object moved into the template again");
        inner.Transform.SetParent(first.Transform, false);
        Expect(found: true, "and back under its root");
        // Second is a later root than First, so the walk still answers with the Marker under
        // First.
        new SceneObject("Second").AddComponent<Marker>();
        Expect(found: true, "a second one after it");
        inner.Transform.SetParent(template.Transform, false);
        Expect(found: true, "the first one moved into the template: the second");
        // The answer just before this was the second Marker. With the first one back ahead of it
        // in the walk, a remembered answer would now be wrong even though that Marker still stands
        // in the scene.
        inner.Transform.SetParent(first.Transform, false);
        Expect(found: true, "the first one back under its root");
        EngineObject.DestroyImmediate(first);
        Expect(found: true, "the first one's root destroyed: the second");
        // Destroys the object of whichever Marker the search returns, which by now is the one on
        // Second.
        EngineObject.Destroy(EngineObject.FindObjectOfType<Marker>()!.SceneObject);
        Expect(found: true, "the second's object marked for destruction, until the frame ends");
        host.Frame();
        Expect(found: false, "the second's object destroyed");

        // the template still makes copies that are found
        EngineObject.Instantiate(template);
        Expect(found: true, "a copy made after all that");

        // The first assertion checks the expectation against the walk, so a wrong step in the test
        // shows as such; the second checks the search against the walk, by reference and not
        // merely by presence. In the first, "is not null" binds tighter than ==, so found is
        // compared with whether the walk found something.
        void Expect(bool found, string after)
        {
            var walked = Walk(world);
            Assert.True(found == walked is not null, $"after {after} the walk found {(walked is null ? "none" : "one")}");
            Assert.True(ReferenceEquals(walked, world.FindObjectOfType<Marker>()), $"after {after} the search and the walk disagree");
        }
    }

    [Fact]
    public void Worlds_asked_in_turn_on_one_thread_each_answer_from_their_own_scene()
    {
        using var a = new HeadlessHost();
        // Made before b exists, so it lands in a's scene.
        var inA = new SceneObject("in a").AddComponent<Marker>();
        using var b = new HeadlessHost();
        for (int round = 0; round < 3; round++)
        {
            // the same type asked of one world, then the other, then the first again
            a.World.MakeCurrent();
            Assert.Same(inA, a.World.FindObjectOfType<Marker>());
            Assert.Equal(1, a.World.ComponentCount(typeof(Marker)));
            b.World.MakeCurrent();
            // In round 0 b is still empty and the answer must be null, even though a was asked for
            // the same type just before and had one.
            Assert.Equal(round == 0 ? null : Walk(b.World), b.World.FindObjectOfType<Marker>());
            // The count equals the round number, because one Marker is added to b at the end of
            // each round: 0, 1, 2, and 3 after the loop.
            Assert.Equal(round, b.World.ComponentCount(typeof(Marker)));
            // New objects go into the current world, which is b at this point.
            new SceneObject($"in b {round}").AddComponent<Marker>();
        }
        a.World.MakeCurrent();
        EngineObject.DestroyImmediate(inA);
        Assert.Null(a.World.FindObjectOfType<Marker>());
        Assert.Equal(0, a.World.ComponentCount(typeof(Marker)));
        // Emptying a must leave b's count alone, and b still answers while a is the current world.
        Assert.Equal(3, b.World.ComponentCount(typeof(Marker)));
        Assert.NotNull(b.World.FindObjectOfType<Marker>());
    }

    /// <summary>
    /// The reference answer: visits roots in order, skips templates, destroyed roots and hidden
    /// ones, and gathers Markers on active objects only. It returns the first one found, so root
    /// order and child order decide which Marker counts as the right answer when there are several.
    /// </summary>
    private static Marker? Walk(World world)
    {
        var found = new List<Marker>();
        foreach (var root in world.Roots)
            if (!root.IsTemplate && !root.IsDestroyed && root.ActiveSelf) root.GetComponentsInChildren(false, found);
        return found.Count > 0 ? found[0] : null;
    }
}
