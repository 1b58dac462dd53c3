using Project.Game.Course;
using Project.Game.Enemy;
using Project.Game.Stage;
using Shoal.Engine;

namespace Project;

/// <summary>The stage's own templates: the stage node, the layout generator, the steering layer and the boss.</summary>
public static class StageContent
{
    public static readonly Rgba BossPurple = Rgba.FromHex("#8A3FD1");

    public static void Register(ResourceStore store)
    {
        store.RegisterTemplate(StageView.TemplatePath, () =>
        {
            var so = new SceneObject("StageView");
            so.AddComponent<StageView>();
            return so;
        });
        store.RegisterTemplate(ControllerView.TemplatePath, Controller);
        store.RegisterTemplate(BossView.TemplatePath, Boss);
    }

    private static SceneObject Controller()
    {
        var root = new SceneObject("ControllerView");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new System.Numerics.Vector2(1080, 1920);
        root.AddComponent<RectTransform>();
        root.AddComponent<ControllerView>();
        root.AddComponent<Project.Game.Controls.SteeringKeys>();
        // present all run long, so the aspect limit's bars show during the run too
        root.AddComponent<Torvel.Core.UI.LimitedCanvas>();
        // an invisible full-screen target, so a drag anywhere reaches the control
        var surface = RectTransform.Create("TouchSurface", root.Transform);
        surface.Stretch();
        var image = surface.SceneObject.AddComponent<Image>();
        image.Color = Rgba.Clear;
        image.RaycastTarget = true;
        return root;
    }

    private static SceneObject Boss()
    {
        var root = new SceneObject("BossView");
        var boss = root.AddComponent<BossView>();
        boss.hp = 50;
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalScale = new System.Numerics.Vector3(5f);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = Meshes.Fish;
        r.SharedMaterial = new Material("Boss skin", BossPurple);
        var hpLabel = new SceneObject("Hp");
        hpLabel.Transform.SetParent(root.Transform, false);
        hpLabel.Transform.LocalPosition = new System.Numerics.Vector3(0, 2.2f, 0);
        var text = hpLabel.AddComponent<TextLabel>();
        text.Text = "50";
        // a dark rim keeps the hit points readable on sand, water and the boss alike
        text.Color = Rgba.FromHex("#FF5C74");
        text.Outline = new TextOutline(Rgba.FromHex("#2A0A14"), 0.18f);
        text.CharacterSize = 0.8f;
        return root;
    }
}
