using System.Reflection;
using Project;
using Project.Game.Course;
using Shoal.Engine;
using Torvel.Core;

namespace Check;

/// <summary>
/// The development tool for screen checks: finds the static, argument-free operations marked
/// <see cref="QuickCheckAttribute"/> and opens the one chosen in the current world, by its class's name.
/// </summary>
public static class QuickChecks
{
    /// <summary>The checks by class name, in name order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            var names = new List<string>();
            foreach (var (name, _) in All()) names.Add(name);
            return names;
        }
    }

    /// <summary>The check whose class is named <paramref name="name"/> (any case), or null.</summary>
    public static MethodInfo? Find(string name)
    {
        foreach (var (n, method) in All())
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return method;
        return null;
    }

    /// <summary>
    /// Opens a check as the window shows it: the effect manager a stage needs, the check's screen, and a plain
    /// underwater backdrop when the check brings no camera of its own.
    /// </summary>
    /// <exception cref="ArgumentException">No check has that name.</exception>
    public static void Open(string name)
    {
        var check = Find(name) ?? throw new ArgumentException($"There is no check named '{name}'; --check list prints the names.");
        EffectManager.Create(null);
        try { check.Invoke(null, null); }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
        }
        if (EngineObject.FindObjectOfType<Camera>() is null) Backdrop();
    }

    /// <summary>Like <see cref="Open"/>, with what went wrong as one line instead of an exception.</summary>
    public static bool TryOpen(string name, out string error)
    {
        try
        {
            Open(name);
            error = "";
            return true;
        }
        catch (Exception ex)
        {
            error = $"The check {name} failed: {ex.Message}";
            return false;
        }
    }

    // deep blue above to teal below, under every screen
    private static void Backdrop()
    {
        var camera = new SceneObject("CheckBackdrop").AddComponent<Camera>();
        camera.ClearColor = new Rgba(0.16f, 0.42f, 0.62f);
        var canvas = camera.SceneObject.AddComponent<Canvas>();
        canvas.SortingOrder = -1000;
        var fill = RectTransform.Create("Gradient", camera.Transform);
        fill.Stretch();
        var image = fill.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Sprite = UiKit.Paint("CheckBackdrop", 1, 64, static (_, y) =>
            Rgba.Lerp(Rgba.FromHex("#1B9AAA"), Rgba.FromHex("#0B2E59"), y / 64f));
    }

    private static List<(string Name, MethodInfo Method)> All()
    {
        var found = new List<(string, MethodInfo)>();
        foreach (var type in typeof(QuickChecks).Assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            if (method.IsDefined(typeof(QuickCheckAttribute), false) && method.GetParameters().Length == 0)
                found.Add((type.Name, method));
        found.Sort(static (a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return found;
    }
}
