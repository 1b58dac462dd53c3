using System.Numerics;
using Project.Screens.InGame.RunHud;
using Shoal.Engine;

namespace Project;

/// <summary>The running HUD: "STAGE N" over a progress bar on a dark rounded-looking band at the top of the screen.</summary>
public static class RunHudContent
{
    // white on the backing at 0.72 over the brightest water behind it measures above 7:1
    private static readonly Rgba Backing = Rgba.FromHex("#0B2545").WithAlpha(0.72f);
    private static readonly Rgba Track = Rgba.FromHex("#06172C");
    private static readonly Rgba Fill = Rgba.FromHex("#FFB13B");

    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(RunHudView.TemplatePath, Build);
    }

    private static SceneObject Build()
    {
        var root = UiKit.CanvasRoot("RunHud");
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;   // the steering layer gets every touch
        var view = root.AddComponent<RunHudView>();
        view.group = group;

        var band = Box("Band", root.Transform, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(640, 170), Backing);
        var text = UiKit.Node("Stage", band.Transform, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(600, 80));
        view.stageText = UiKit.Label(text, "STAGE 1", 60, Rgba.White);

        var track = Box("Track", band.Transform, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(560, 34), Track);
        var fill = Box("Fill", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(548, 22), Fill);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        view.progressFill = fill;
        return root;
    }

    private static Image Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Rgba color)
        => UiKit.Picture(UiKit.Node(name, parent, anchor, position, size), color);
}
