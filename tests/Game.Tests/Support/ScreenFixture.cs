using Project.Screens.Title;

namespace Shoal.Game.Tests.Support;

/// <summary>
/// The game's content plus what the screen tests need: a canvas screen and a screen without a canvas, and the
/// screens' own templates until the game's content registers them.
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
