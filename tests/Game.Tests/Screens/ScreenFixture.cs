using Project;
using Project.Game.Course;
using Project.Game.Stage;
using Project.Screens.Title;
using Shoal.Engine;

namespace Shoal.Game.Tests.Screens;

/// <summary>
/// The game's content plus what the screen tests need: a canvas screen and a screen without a canvas, and
/// bare stand-ins for the stage pieces whose templates the game does not register yet (each only if missing,
/// so the real templates win once they are there).
/// </summary>
internal static class ScreenFixture
{
    public const string CanvasScreen = "Test/Screens/CanvasScreen";
    public const string NoCanvasScreen = "Test/Screens/NoCanvas";
    public const string Missing = "Test/Screens/Missing";

    public static HeadlessHost Host() => new(content: Content);

    public static void Content(ResourceStore store)
    {
        GameContent.Register(store);
        if (!store.Contains(TitleScreenView.TemplatePath)) ScreenContent.Register(store);
        StandIn<CameraView>(store, CameraView.TemplatePath);
        StandIn<CourseView>(store, CourseView.TemplatePath);
        store.RegisterTemplate(CanvasScreen, () =>
        {
            var so = new SceneObject("CanvasScreen");
            so.AddComponent<Canvas>();
            return so;
        });
        store.RegisterTemplate(NoCanvasScreen, () =>
        {
            var so = new SceneObject("NoCanvas");
            so.AddComponent<RectTransform>();
            return so;
        });
    }

    private static void StandIn<T>(ResourceStore store, string path) where T : Component, new()
    {
        if (store.Contains(path)) return;
        store.RegisterTemplate(path, () =>
        {
            var so = new SceneObject(typeof(T).Name);
            so.AddComponent<T>();
            return so;
        });
    }

    /// <summary>The analytics lines written so far for one event kind, e.g. "app_activation".</summary>
    public static List<string> AnalyticsLines(string kind)
    {
        var result = new List<string>();
        if (!File.Exists(Analytics.FilePath)) return result;
        foreach (var line in File.ReadAllLines(Analytics.FilePath))
            if (line.Contains($"\"event\":\"{kind}\"", StringComparison.Ordinal)) result.Add(line);
        return result;
    }

    public static List<SceneObject> RootsNamed(string name)
    {
        var result = new List<SceneObject>();
        foreach (var root in World.Current.Roots)
            if (root.Name == name && !root.IsDestroyed) result.Add(root);
        return result;
    }
}
