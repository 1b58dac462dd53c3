/*
 * Checks what EngineObject.Instantiate copies, what it redirects and when the copy wakes.
 * BuildTemplate registers a Unit with a Head and an inactive Hidden child, loads it as a template
 * and returns it with an object that lies outside its hierarchy. The tests instantiate that
 * template, or a live copy of it, and compare the fields on both sides. Unit notes its Awake calls
 * and its position at that moment, which shows whether placement came before waking.
 */
using R3;

namespace Shoal.Engine.Tests.Scene;

public sealed class InstantiateTests
{
    [Serialized]
    public sealed class Stats
    {
        public int Hp = 3;
        public SceneObject? Marker;
    }

    public sealed class Unit : Behaviour
    {
        [Serialized] public int speed = 1;
        [Serialized] public string label = "unit";
        [Serialized] public Transform? head;           // inside the hierarchy: remapped
        [Serialized] public SceneObject? world;        // outside: kept
        [Serialized] public List<Transform> parts = new();
        [Serialized] public Unit?[] peers = Array.Empty<Unit?>();
        [Serialized] public Stats stats = new();
        [Serialized] public Action? onHit;
        public int hits;                               // not serialised: fresh in every copy
        public readonly Subject<int> Changed = new();  // field initialiser runs per copy
        /// <summary>
        /// Has no Serialized mark, so a copy starts from zero and counts only its own Awake calls.
        /// </summary>
        public int awakeCount;
        public Vector3 awakePosition;

        protected internal override void Awake()
        {
            awakeCount++;
            // Taken during Awake because the final position could not tell whether the copy was
            // placed before or after it woke.
            awakePosition = Transform.Position;
        }

        public void Hit() => hits++;
    }

    private static (SceneObject root, Unit unit, Transform head, SceneObject outside) BuildTemplate(HeadlessHost host)
    {
        // Made apart from the template's factory, so it is no part of the copied hierarchy and
        // references to it must stay as they are.
        SceneObject outside = new("outside");
        host.World.Resources.RegisterTemplate("Prefabs/Unit", () =>
        {
            var root = new SceneObject("Unit");
            var u = root.AddComponent<Unit>();
            var head = new SceneObject("Head");
            head.Transform.SetParent(root.Transform, false);
            head.Transform.LocalPosition = new Vector3(0, 1, 0);
            var hidden = new SceneObject("Hidden");
            hidden.Transform.SetParent(root.Transform, false);
            hidden.SetActive(false);
            u.speed = 7;
            u.label = "template";
            u.head = head.Transform;
            u.world = outside;
            // One list holds an inner and an outer reference, so remapping has to be decided per
            // element: the first changes in a copy, the second does not.
            u.parts = new List<Transform> { head.Transform, outside.Transform };
            // A reference to the unit itself must become the copy, and the null entry must survive
            // as null.
            u.peers = new Unit?[] { u, null };
            u.stats = new Stats { Hp = 9, Marker = head };
            // The delegate's target is the unit itself, so a copy's delegate has to be bound to
            // the copy.
            u.onHit = u.Hit;
            // A value other than the default, so that a copy showing 0 proves the field was not
            // carried over.
            u.hits = 5;
            return root;
        });
        var template = host.World.Resources.Load<SceneObject>("Prefabs/Unit")!;
        var unit = template.GetComponent<Unit>()!;
        return (template, unit, unit.head!, outside);
    }

    [Fact]
    public void A_template_gets_no_lifecycle_and_its_copy_copies_serialised_fields_with_references_remapped()
    {
        using var host = new HeadlessHost();
        var (template, original, head, outside) = BuildTemplate(host);
        Assert.True(template.IsTemplate);
        Assert.Equal(0, original.awakeCount);
        Assert.DoesNotContain(template, host.World.Roots);

        var copy = EngineObject.Instantiate(template).GetComponent<Unit>()!;
        Assert.False(copy.SceneObject.IsTemplate);
        Assert.Contains(copy.SceneObject, host.World.Roots);
        Assert.Equal(1, copy.awakeCount);
        Assert.Equal((7, "template"), (copy.speed, copy.label));
        Assert.Equal(0, copy.hits);
        Assert.NotSame(original.Changed, copy.Changed);

        var copyHead = copy.Transform.Find("Head")!;
        Assert.NotSame(head, copyHead);
        Assert.Same(copyHead, copy.head);
        Assert.Same(outside, copy.world);
        // Compares element by element; the next check makes sure that the list holding them is a
        // new one.
        Assert.Equal(new[] { copyHead, outside.Transform }, copy.parts);
        Assert.NotSame(original.parts, copy.parts);
        Assert.Same(copy, copy.peers[0]);
        Assert.Null(copy.peers[1]);
        Assert.NotSame(original.stats, copy.stats);
        Assert.Equal(9, copy.stats.Hp);
        Assert.Same(copyHead.SceneObject, copy.stats.Marker);

        // Calling through the copy raises its own count from 0 to 1, while the template's stays at
        // 5. A delegate still bound to the template would give 0 and 6.
        copy.onHit!();
        Assert.Equal(1, copy.hits);
        Assert.Equal(5, original.hits);

        Assert.False(copy.Transform.Find("Hidden")!.SceneObject.ActiveSelf);
        // The copy takes the name unchanged, with no suffix.
        Assert.Equal("Unit", copy.Name);
    }

    [Fact]
    public void Copies_are_independent_of_each_other_and_of_a_live_original()
    {
        using var host = new HeadlessHost();
        var (template, _, _, _) = BuildTemplate(host);
        // Passing a component copies the whole object with its children and returns the matching
        // component, which is why Head can be found under the copy further down.
        var a = EngineObject.Instantiate(template.GetComponent<Unit>()!);
        a.speed = 99;
        a.stats.Hp = 1;
        // The source is now a live object with changed values, so the copy must show 99 and 1 and
        // not the template's 7 and 9.
        var b = EngineObject.Instantiate(a);
        Assert.Equal(99, b.speed);
        Assert.Equal(1, b.stats.Hp);
        b.stats.Hp = 2;
        Assert.Equal(1, a.stats.Hp);
        Assert.Same(b.Transform.Find("Head"), b.head);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_its_local_pose_and_wakes_parents_first_at_its_place()
    {
        using var host = new HeadlessHost();
        var (template, _, _, _) = BuildTemplate(host);
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(0, 0, 10);
        // Local (1, 0, 0) under a parent at (0, 0, 10) gives world (1, 0, 10). Seeing that value
        // in Awake proves that the parent was set before the copy woke.
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        var copy = EngineObject.Instantiate(template, parent).GetComponent<Unit>()!;
        Assert.Same(parent, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 10), copy.awakePosition);

        // The given position replaces the template's own offset: the result is (5, 5, 5), not (6,
        // 5, 5).
        var placed = EngineObject.Instantiate(template.GetComponent<Unit>()!, new Vector3(5, 5, 5), Quaternion.Identity);
        Assert.Equal(new Vector3(5, 5, 5), placed.awakePosition);
    }

    [Fact]
    public void Instantiating_a_destroyed_object_fails_loudly()
    {
        using var host = new HeadlessHost();
        var so = new SceneObject("gone");
        // Destroyed at once, because Destroy would only mark the object and leave it usable until
        // the frame's end.
        EngineObject.DestroyImmediate(so);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(so));
    }
}
