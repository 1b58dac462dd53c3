using System.Numerics;
using Project.Game.Course;
using Project.Game.Enemy;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The boss's template: the shark of <see cref="BossMeshes"/> with its jaw and tail on nodes of their own, its bite
/// animation, its colliders, and its hit points as a bar with the number above it on a dark panel.
/// </summary>
public static class BossContent
{
    /// <summary>World units per model unit: the shark is about 14 units from nose to tail, over twice the school's width.</summary>
    public const float ModelScale = 2.2f;
    /// <summary>The shark turns a little off the course's axis, so that it shows its flank, fins and eye, not a blob.</summary>
    public const float ModelYaw = 18f;
    /// <summary>
    /// The model behind, beside and above the boss's node, so that the node, where the fish strike and the bite
    /// closes, is just under the snout, in the open mouth, and the head rises over the school's label.
    /// </summary>
    public static readonly Vector3 ModelOffset = new(-2.0f, 1.46f, -4.68f);
    /// <summary>
    /// Where the bar hangs from the boss's node (which turns its back to the goal, one unit beyond the arch): in the
    /// arch's plane, right of its middle, level with the goal's name on the left, so the two never meet.
    /// </summary>
    public static readonly Vector3 BarPosition = new(-CourseContent.GoalSignX, CourseContent.GoalSignHeight - 1f, 1f);
    /// <summary>The bar shows once the school reaches the goal: the boss fills the picture and the running HUD has gone.</summary>
    public const float BarShownFrom = 0f;
    /// <summary>The template's bite sphere: around the head, wide enough for the fish that strike it.</summary>
    public const float BiteRadius = 2.1f;

    public static readonly Rgba Panel = Rgba.FromHex("#13294B");
    public static readonly Rgba BarFill = Rgba.FromHex("#FF3B5C");

    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var body = BossMeshes.Body();
        var jaw = BossMeshes.Jaw();
        var tail = BossMeshes.Tail();
        var controller = Controller();
        store.RegisterTemplate(BossView.TemplatePath, () => Build(body, jaw, tail, controller));
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Boss");
        c.AddTrigger(BossView.AttackTrigger);
        c.AddState("Idle", 1f, loop: true);
        c.AddState(BossJaw.BiteState, 0.32f, loop: false);
        c.AddTransition(null, BossJaw.BiteState).When(BossView.AttackTrigger);
        c.AddTransition(BossJaw.BiteState, "Idle").AtExitTime(1f);
        return c;
    }

    private static SceneObject Build(Mesh bodyMesh, Mesh jawMesh, Mesh tailMesh, AnimatorController controller)
    {
        var root = new SceneObject("BossView");
        int enemy = LayerMask.NameToLayer("Enemy");
        if (enemy >= 0) root.Layer = enemy;
        var boss = root.AddComponent<BossView>();
        boss.attackRadius = BiteRadius;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        // the fish bump into the head and the front of the body
        var hit = root.AddComponent<SphereCollider>();
        hit.Radius = 1.2f;
        hit.Center = new Vector3(0f, 0.6f, -0.6f);

        var anim = root.AddComponent<Animator>();
        anim.Controller = controller;
        boss.anim = anim;

        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = ModelOffset;
        model.Transform.LocalEulerAngles = new Vector3(0f, ModelYaw, 0f);
        model.Transform.LocalScale = new Vector3(ModelScale);
        Renderer(model, bodyMesh, "Boss body");

        var jawNode = new SceneObject("Jaw");
        jawNode.Transform.SetParent(model.Transform, false);
        jawNode.Transform.LocalPosition = BossMeshes.JawHinge;
        Renderer(jawNode, jawMesh, "Boss jaw");

        var tailNode = new SceneObject("Tail");
        tailNode.Transform.SetParent(model.Transform, false);
        tailNode.Transform.LocalPosition = BossMeshes.TailRoot;
        Renderer(tailNode, tailMesh, "Boss tail");

        var pose = root.AddComponent<BossJaw>();
        pose.anim = anim;
        pose.jaw = jawNode.Transform;
        pose.tail = tailNode.Transform;
        pose.body = model.Transform;

        HitPointBar(root, boss);
        return root;
    }

    private static void Renderer(SceneObject node, Mesh mesh, string name)
    {
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // white: the colours are in the vertices
        r.SharedMaterial = new Material(name, Rgba.White);
    }

    /// <summary>A dark panel turned to the camera, the hit points in big white digits over a red bar.</summary>
    private static void HitPointBar(SceneObject root, BossView boss)
    {
        var parts = FloatingBar.Build("HpBar", root.Transform, BarPosition, 0.016f,
            new Vector2(260, 96), Panel, trackTop: 0.36f, trackAlpha: 0.2f, captionBottom: 0.4f, fontSize: 60);
        parts.Fill.Color = BarFill;
        boss.hpSlider = parts.Fill;
        var text = parts.Caption;
        // the rim keeps the digits readable where the panel is thin or the water shows through
        text.Outline = new TextOutline(Panel, 0.12f);
        text.Value = "50";
        boss.hpText = text;
        var reveal = root.AddComponent<ShownWhilePlaying>();
        reveal.sign = parts.Node;
        reveal.pointsLeft = BarShownFrom;
    }
}
