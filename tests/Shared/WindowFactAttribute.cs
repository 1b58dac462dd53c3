using Shoal.Engine.Raylib;

namespace Shoal.Tests.Support;

/// <summary>Whether this test run can open a raylib window, asked once: raylib aborts the process without a display.</summary>
public static class TestDisplay
{
    private static readonly Lazy<string?> Checked = new(DisplayCheck.Problem);

    /// <summary>Null when a window can be opened; otherwise why not.</summary>
    public static string? Problem => Checked.Value;

    internal static string? SkipReason(bool softwareGlOnly)
    {
        if (Problem is { } problem) return "No display for window tests: " + problem;
        if (softwareGlOnly && !WindowOptions.LikelySoftwareGl) return "Needs Mesa's software OpenGL, whose environment overrides this test uses.";
        return null;
    }
}

/// <summary>A fact that needs a raylib window: skipped, with the reason, when no display can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private bool _softwareGlOnly;

    public WindowFactAttribute() => Skip = TestDisplay.SkipReason(softwareGlOnly: false);

    /// <summary>Also skipped where OpenGL is not Mesa's software one (a GPU driver ignores Mesa's overrides).</summary>
    public bool SoftwareGlOnly
    {
        get => _softwareGlOnly;
        set
        {
            _softwareGlOnly = value;
            Skip = TestDisplay.SkipReason(value);
        }
    }
}

/// <summary>A theory that needs a raylib window: skipped, with the reason, when no display can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = TestDisplay.SkipReason(softwareGlOnly: false);
}
