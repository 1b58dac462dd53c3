/*
 * Exercises the extension methods that search or change a whole subtree or a list at once. The
 * subtree tests share the small hierarchy made by Tree, whose inactive branch shows whether a
 * method includes hidden objects. The list tests mix usable and unusable entries to show which
 * ones are skipped. Every test creates its host before it builds any objects.
 */
using Torvel.Core.Helper;

namespace Shoal.Game.Tests.Core;

public sealed class ComponentExtensionsTests
{
    /// <summary>
    /// Has no behaviour of its own; it only provides a component to call the extensions on.
    /// </summary>
    private sealed class Marker : Behaviour;

    /// <summary>root → a (inactive) → a1; root → b</summary>
    private static (Marker root, SceneObject a, SceneObject a1, SceneObject b) Tree()
    {
        var root = new SceneObject("root").AddComponent<Marker>();
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform);
        var a1 = new SceneObject("a1");
        a1.Transform.SetParent(a.Transform);
        var b = new SceneObject("b");
        b.Transform.SetParent(root.Transform);
        a.SetActive(false);
        return (root, a, a1, b);
    }

    [Fact]
    public void FindDeep_searches_self_first_and_skips_inactive_objects_unless_asked()
    {
        using var host = new HeadlessHost();
        var (root, _, a1, b) = Tree();
        Assert.Same(root.SceneObject, root.FindDeep("root"));
        Assert.Same(b, root.FindDeep("b"));
        // a1 was never switched off itself, but its parent a is inactive, and that is enough to
        // hide it from the search.
        Assert.Null(root.FindDeep("a1"));
        Assert.Same(a1, root.FindDeep("a1", includeInactive: true));
        Assert.Null(root.FindDeep("missing", includeInactive: true));
    }

    [Fact]
    public void SetLayer_and_SetTag_leave_ignored_objects_alone()
    {
        using var host = new HeadlessHost();
        LayerMask.SetLayerName(8, "Enemy");
        var (root, a, a1, b) = Tree();
        a1.Layer = LayerMask.NameToLayer("UI");
        root.SetLayer("Enemy", ignoreLayerName: new[] { "UI" });
        // The order is root, a, a1, b. The inactive a is changed too, while a1 keeps layer 5, UI,
        // because that layer is ignored.
        Assert.Equal(new[] { 8, 8, 5, 8 }, new[] { root.SceneObject.Layer, a.Layer, a1.Layer, b.Layer });

        b.Tag = "Keep";
        root.SetTag("Fish", includeInactive: false, ignoreTagName: new[] { "Keep" });
        // Here inactive objects are excluded, so a and a1 stay untagged, and b is spared by its
        // own tag.
        Assert.Equal(new[] { "Fish", "Untagged", "Untagged", "Keep" }, new[] { root.Tag, a.Tag, a1.Tag, b.Tag });
        Assert.Throws<ArgumentException>(() => root.SetLayer("NoSuchLayer"));
    }

    [Fact]
    public void FindMaterials_gives_shared_or_own_materials_of_the_subtree()
    {
        using var host = new HeadlessHost();
        var (root, a, _, b) = Tree();
        var shared = new Material("shared", Rgba.Red);
        foreach (var so in new[] { root.SceneObject, a, b })
            so.AddComponent<MeshRenderer>().SharedMaterial = shared;
        // The same material is counted once per renderer, not once in all: root and b give 2, and
        // the inactive a makes it 3.
        Assert.Equal(2, root.FindMaterials(sharedMaterial: true).Count);
        Assert.Equal(3, root.FindMaterials(includeInactive: true, sharedMaterial: true).Count);
        var own = root.FindMaterials();
        Assert.All(own, m => Assert.NotSame(shared, m));
        // Colouring an own material must not reach the shared one, which stays red.
        own[0].Color = Rgba.Blue;
        Assert.Equal(Rgba.Red, shared.Color);
    }

    private static Animator MakeAnimator(string name, bool withController = true)
    {
        var anim = new SceneObject(name).AddComponent<Animator>();
        // Without a controller the animator declares no parameters, which is the case the bulk
        // calls have to pass over.
        if (withController)
        {
            var c = new AnimatorController("c").AddBool("run").AddTrigger("hit").AddFloat("speed");
            c.AddState("Idle", 1f, loop: true);
            anim.Controller = c;
        }
        return anim;
    }

    [Fact]
    public void Animator_bulk_operations_touch_only_live_animators_that_declare_the_parameter()
    {
        using var host = new HeadlessHost();
        var live = MakeAnimator("live");
        var disabled = MakeAnimator("disabled");
        disabled.Enabled = false;
        var bare = MakeAnimator("bare", withController: false);
        // One entry of each kind: usable, disabled, without a controller, and null. Only the first
        // may change, and none may throw.
        var list = new List<Animator> { live, disabled, bare, null! };

        // Each call returns the list itself, so calls can be chained. The undeclared name is
        // skipped without a log entry, as checked below.
        Assert.Same(list, list.SetBool("run", true).SetFloat("speed", 2f).SetBool("undeclared", true));
        Assert.True(live.GetBool("run"));
        Assert.Equal(2f, live.GetFloat("speed"));
        Assert.False(disabled.GetBool("run"));
        Assert.DoesNotContain(Debug.Entries, e => e.Message.Contains("undeclared"));

        list.SetSpeed(0.5f);
        Assert.Equal(0.5f, live.Speed);
        // The disabled animator keeps its speed of 1.
        Assert.Equal(1f, disabled.Speed);
        Assert.True(live.HasParameter("hit"));
        Assert.False(bare.HasParameter("hit"));
    }

    [Fact]
    public void SetPause_pauses_and_resumes_effects_with_their_children()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("fx").AddComponent<ParticleEffect>();
        var child = new SceneObject("child").AddComponent<ParticleEffect>();
        child.Transform.SetParent(parent.Transform);
        parent.Play();
        // Only the parent is listed, so the child can be paused and resumed only through the
        // hierarchy.
        var list = new List<ParticleEffect> { parent };
        list.SetPause(true);
        Assert.True(parent.IsPaused && child.IsPaused);
        list.SetPause(false);
        Assert.True(parent.IsPlaying && child.IsPlaying);
    }
}
