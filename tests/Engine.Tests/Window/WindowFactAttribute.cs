using Shoal.Engine.Raylib;

namespace Shoal.Engine.Tests.Window;

/// <summary>A fact that needs a raylib window: skipped, with the reason, when no display can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowFixture.DisplayProblem is { } problem) Skip = "No display for window tests: " + problem;
    }
}

/// <summary>A theory that needs a raylib window: skipped, with the reason, when no display can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFixture.DisplayProblem is { } problem) Skip = "No display for window tests: " + problem;
    }
}
