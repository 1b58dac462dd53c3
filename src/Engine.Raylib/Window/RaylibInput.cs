using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>
/// The window's left mouse button (or first touch) as pointer events in window pixels. Positions are read
/// while the button is held, never raylib's mouse delta (its first frame jumps).
/// </summary>
public sealed class RaylibInput : IInput
{
    private bool _wasDown;
    private Vector2 _last = new(float.NaN);

    public void Poll(List<PointerEvent> into)
    {
        bool touch = RL.GetTouchPointCount() > 0;
        bool down = touch || RL.IsMouseButtonDown(MouseButton.Left);
        var pos = touch ? RL.GetTouchPosition(0) : RL.GetMousePosition();

        if (down && !_wasDown) into.Add(new PointerEvent(PointerEventKind.Down, pos));
        else if (pos != _last && (down || !touch)) into.Add(new PointerEvent(PointerEventKind.Move, pos));
        if (!down && _wasDown) into.Add(new PointerEvent(PointerEventKind.Up, pos));

        _wasDown = down;
        _last = pos;
    }
}
