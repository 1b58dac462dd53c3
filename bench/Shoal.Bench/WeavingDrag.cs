using System.Numerics;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>A player's drag for the stage benches: pressed in the middle, weaving 150 pixels to each side.</summary>
internal static class WeavingDrag
{
    private static readonly Vector2 Centre = new(270, 480);

    public static void Press(HeadlessHost host) => host.Input.Down(Centre);

    /// <summary>One drag event, then one frame.</summary>
    public static void Frame(HeadlessHost host, int frame)
    {
        host.Input.Move(Centre + new Vector2(150f * MathF.Sin(frame * 0.05f), 0));
        host.Frame();
    }
}
