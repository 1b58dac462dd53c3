using System.Numerics;
using Project.Game.Runner;
using Shoal.Engine;

namespace Project;

/// <summary>The follower templates: a big clownfish and a big goldfish, each with its body.</summary>
public static class FollowerContent
{
    public const string GoldPath = FollowerView.TemplateFolder + "/GoldFollower";
    private const float Scale = 1.35f;
    private const float ModelLead = 2.6f;

    public static void Register(ResourceStore store)
    {
        store.RegisterTemplate(FollowerView.TemplatePath, () => Follower("FollowerView", FishLook.Clown));
        store.RegisterTemplate(GoldPath, () => Follower("GoldFollower", FishLook.Gold));
    }

    private static SceneObject Follower(string name, FishLook look)
    {
        var root = new SceneObject(name);
        var view = root.AddComponent<FollowerView>();
        view.rb = root.AddComponent<Rigidbody>();
        var material = new Material(look.Name + " follower", Rgba.White);

        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, false);
        // the slots lie one to two points behind the school, between it and the camera: forward by ModelLead the
        // followers swim in the school's back rows, and the gauge behind the school stays clear
        model.Transform.LocalPosition = new Vector3(0, 1.5f, ModelLead);
        model.Transform.LocalScale = new Vector3(Scale);
        var body = model.AddComponent<MeshRenderer>();
        body.Mesh = FishMeshes.Body(look);
        body.SharedMaterial = material;
        var tail = new SceneObject("Tail");
        tail.Transform.SetParent(model.Transform, false);
        tail.Transform.LocalPosition = FishMeshes.TailJoint;
        var fin = tail.AddComponent<MeshRenderer>();
        fin.Mesh = FishMeshes.Tail(look);
        fin.SharedMaterial = material;
        return root;
    }
}
