using Shoal.Engine.Raylib;

namespace Shoal.App.Tests.Replay;

/// <summary>A fact that needs a display for the game's window: skipped, with the reason, without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayCheck.Problem() is { } problem) Skip = "No display for the game's window: " + problem;
    }
}
