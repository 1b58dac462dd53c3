using Project.Game.Course;
using Project.Game.Stage;
using Shoal.Engine;

namespace Project;

/// <summary>The stage's own templates: the stage node, and the steering layer (the boss is BossContent's).</summary>
public static class StageContent
{
    public static void Register(ResourceStore store)
    {
        store.RegisterTemplate(StageView.TemplatePath, () =>
        {
            var so = new SceneObject("StageView");
            so.AddComponent<StageView>();
            return so;
        });
        store.RegisterTemplate(ControllerView.TemplatePath, Controller);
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
}
