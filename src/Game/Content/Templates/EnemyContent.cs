using System.Globalization;
using System.Numerics;
using Project.Game.Course;
using Project.Game.Enemy;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The enemy schools: a purple fish built like the player's (the same meshes in purple), and the crowd, a wide
/// trigger volume with its count in white on a dark purple plate above the rings.
/// </summary>
public static class EnemyContent
{
    /// <summary>The plate behind the crowd's count: white on it is above 10:1.</summary>
    public static readonly Rgba LabelBacking = Rgba.FromHex("#3B1261");

    public static readonly FishLook Purple = new("Purple",
        Rgba.FromHex("#8B3FD9"), Rgba.FromHex("#C7A2F5"), Rgba.FromHex("#F1E4FF"),
        Rgba.FromHex("#6E2BB8"), Rgba.FromHex("#23093D"), Banded: true);

    /// <summary>How far out the crowd notices a player fish: its outer ring plus a fish's reach.</summary>
    public const float EngageRadius = 3.2f;
    /// <summary>
    /// The count's height over a waiting crowd: just over its fish, so that far ahead it stands on its crowd and not
    /// on what lies beyond it on the course.
    /// </summary>
    public const float LabelHeight = 3.2f;
    /// <summary>The count's height during a fight: above the school's own count and gauge, which stand on the crowd then.</summary>
    public const float FightLabelHeight = 4.9f;

    public static void Register(ResourceStore store)
    {
        var body = FishMeshes.Body(Purple);
        var tail = FishMeshes.Tail(Purple);
        var material = new Material("Enemy fish", Rgba.White);
        store.RegisterTemplate(EnemyFish.TemplatePath, () => Fish(body, tail, material));
        store.RegisterTemplate(EnemyCrowd.TemplatePath, Crowd);
    }

    private static SceneObject Fish(Mesh body, Mesh tail, Material material)
    {
        var root = new SceneObject("EnemyFish") { Layer = HazardContent.EnemyLayer };
        root.AddComponent<EnemyFish>();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.3f;

        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalScale = new Vector3(RunnerContent.FishScale);
        var b = model.AddComponent<MeshRenderer>();
        b.Mesh = body;
        b.SharedMaterial = material;
        var tailNode = new SceneObject("Tail");
        tailNode.Transform.SetParent(model.Transform, false);
        tailNode.Transform.LocalPosition = FishMeshes.TailJoint;
        var t = tailNode.AddComponent<MeshRenderer>();
        t.Mesh = tail;
        t.SharedMaterial = material;
        root.GetComponent<EnemyFish>()!.tail = tailNode.Transform;
        return root;
    }

    private static SceneObject Crowd()
    {
        var root = new SceneObject("EnemyCrowd");
        var crowd = root.AddComponent<EnemyCrowd>();
        var volume = root.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = EngageRadius;
        volume.Center = new Vector3(0f, 1.2f, 0f);

        var bg = new SceneObject("NumberBg");
        bg.Transform.SetParent(root.Transform, false);
        bg.Transform.LocalPosition = new Vector3(0f, LabelHeight, 0f);
        bg.AddComponent<AlwaysFaceCam>();
        var backing = bg.AddComponent<MeshRenderer>();
        backing.Mesh = Primitives.Box(new Vector3(1.5f, 0.8f, 0.04f));
        backing.SharedMaterial = new Material("Crowd count backing", LabelBacking) { Unlit = true };

        var label = new SceneObject("Number");
        label.Transform.SetParent(bg.Transform, false);
        // toward the camera, so the digits are never behind their backing
        label.Transform.LocalPosition = new Vector3(0f, 0f, 0.06f);
        var text = label.AddComponent<TextLabel>();
        text.Text = crowd.count.ToString(CultureInfo.InvariantCulture);
        text.Color = Rgba.White;
        text.CharacterSize = 0.6f;
        text.FontSize = 64;
        var yieldTo = bg.AddComponent<CrowdTagYield>();
        yieldTo.number = text;
        yieldTo.backing = backing;
        crowd.numberText = text;
        crowd.numberTextBg = bg;
        root.AddComponent<ShownWhilePlaying>().sign = bg;
        crowd.labelHeight = LabelHeight;
        crowd.fightLabelHeight = FightLabelHeight;
        return root;
    }
}
