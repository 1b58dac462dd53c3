using Shoal.Engine;

namespace Shoal.Game.Tests.Screens;

/// <summary>Presses on-screen controls the way a player does: a tap on the middle of what is drawn there.</summary>
internal static class Pointer
{
    /// <summary>Taps the middle of <paramref name="button"/>'s rectangle and runs the frame that delivers it.</summary>
    public static void Click(HeadlessHost host, Button button)
    {
        var at = button.GetComponent<RectTransform>()!.GetScreenRect().Center;
        host.Input.Down(at);
        host.Input.Up(at);
        host.Frame();
    }
}
