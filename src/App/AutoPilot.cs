using System.Numerics;
using Shoal.Engine;

namespace Shoal.App;

/// <summary>
/// Plays by itself for smoke runs and screenshots: after a short wait it presses in the middle of the window and
/// keeps dragging from side to side, so the run starts and the school weaves down the course. The window's own
/// mouse still works alongside.
/// </summary>
public sealed class AutoPilot(IInput window, Func<Vector2> screenSize) : IInput
{
    private const int WaitFrames = 45;
    private int _frame;

    public void Poll(List<PointerEvent> into)
    {
        window.Poll(into);
        _frame++;
        if (_frame < WaitFrames) return;
        var size = screenSize();
        var centre = size / 2;
        if (_frame == WaitFrames)
        {
            into.Add(new PointerEvent(PointerEventKind.Down, centre, PointerId: 1));
            return;
        }
        float t = (_frame - WaitFrames) / 60f;
        float x = centre.X + size.X * 0.3f * MathF.Sin(t * 1.1f);
        into.Add(new PointerEvent(PointerEventKind.Move, new Vector2(x, centre.Y), PointerId: 1));
    }

    public bool IsKeyDown(Key key) => window.IsKeyDown(key);
    public bool WasKeyPressed(Key key) => window.WasKeyPressed(key);
    public bool IsButtonDown(GamepadButton button) => window.IsButtonDown(button);
    public bool WasButtonPressed(GamepadButton button) => window.WasButtonPressed(button);
    public float GetAxis(GamepadAxis axis) => window.GetAxis(axis);
}
