using Shoal.Engine;

namespace Shoal.App;

/// <summary>A small scene that shows the renderer at work until the game's start scene exists.</summary>
public static class DemoScene
{
    public static void Build(World world)
    {
        _ = world;
    }
}
