/*
 * Turns raylib's polled device state into pointer events and per-frame key, button and axis
 * snapshots. Poll does the reading: it compares the pointer with the previous call's, appends the
 * resulting events to the caller's list, then refreshes the arrays. The query methods only index
 * those arrays, so their answers stay the same until the next Poll, and a press is reported for
 * one Poll only.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using PadAxis = Raylib_cs.GamepadAxis;
using PadButton = Raylib_cs.GamepadButton;

namespace Shoal.Engine.Raylib;

/// <summary>
/// The window's left mouse button (or first touch) as pointer events in window pixels, and its keyboard and first
/// gamepad, latched once a frame at <see cref="Poll"/>. Positions are read while the button is held, never raylib's
/// mouse delta (its first frame jumps).
/// </summary>
public sealed class RaylibInput : IInput
{
    private const float StickDeadZone = 0.15f;   // resting sticks drift a little on most pads

    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Indexed by the engine's GamepadButton value, so the order here must follow that enum.
    /// </summary>
    private static readonly PadButton[] ButtonMap =
    [
        PadButton.RightFaceDown, PadButton.RightFaceRight, PadButton.RightFaceLeft, PadButton.RightFaceUp,
        PadButton.LeftFaceUp, PadButton.LeftFaceDown, PadButton.LeftFaceLeft, PadButton.LeftFaceRight,
        PadButton.LeftTrigger1, PadButton.RightTrigger1,
        PadButton.MiddleRight, PadButton.MiddleLeft,
    ];

    private readonly bool[] _keyDown = new bool[KeyMap.Length];
    private readonly bool[] _keyPressed = new bool[KeyMap.Length];
    private readonly bool[] _buttonDown = new bool[ButtonMap.Length];
    private readonly bool[] _buttonPressed = new bool[ButtonMap.Length];
    private readonly float[] _axes = new float[6];
    private bool _wasDown;
    /// <summary>
    /// NaN differs from every position, so the first Poll with the pointer up reports a Move to
    /// where it is.
    /// </summary>
    private Vector2 _last = new(float.NaN);

    public void Poll(List<PointerEvent> into)
    {
        bool touch = RL.GetTouchPointCount() > 0;
        bool down = touch || RL.IsMouseButtonDown(MouseButton.Left);
        var pos = touch ? RL.GetTouchPosition(0) : RL.GetMousePosition();

        if (down && !_wasDown) into.Add(new PointerEvent(PointerEventKind.Down, pos));
        else if (pos != _last && (down || !touch)) into.Add(new PointerEvent(PointerEventKind.Move, pos));
        // Comes after the Move, so a pointer that travelled and was released in the same frame
        // reports its final position before the Up.
        if (!down && _wasDown) into.Add(new PointerEvent(PointerEventKind.Up, pos));

        _wasDown = down;
        _last = pos;
        LatchKeys();
        LatchPad();
    }

    public bool IsKeyDown(Key key) => _keyDown[(int)key];
    public bool WasKeyPressed(Key key) => _keyPressed[(int)key];
    public bool IsButtonDown(GamepadButton button) => _buttonDown[(int)button];
    public bool WasButtonPressed(GamepadButton button) => _buttonPressed[(int)button];
    public float GetAxis(GamepadAxis axis) => _axes[(int)axis];

    private void LatchKeys()
    {
        // Slot 0 is not polled and stays false.
        for (int i = 1; i < KeyMap.Length; i++)
        {
            bool was = _keyDown[i];
            bool now = RL.IsKeyDown(KeyMap[i]);
            // the keypad's Enter counts as Enter
            if (i == (int)Key.Enter) now |= RL.IsKeyDown(KeyboardKey.KpEnter);
            _keyDown[i] = now;
            _keyPressed[i] = now && !was;
        }
    }

    private void LatchPad()
    {
        bool pad = RL.IsGamepadAvailable(0);
        for (int i = 0; i < ButtonMap.Length; i++)
        {
            bool was = _buttonDown[i];
            // Losing the pad releases its buttons; one still held when it returns counts as a new
            // press.
            bool now = pad && RL.IsGamepadButtonDown(0, ButtonMap[i]);
            _buttonDown[i] = now;
            _buttonPressed[i] = now && !was;
        }
        for (int i = 0; i < _axes.Length; i++)
        {
            float v = pad ? RL.GetGamepadAxisMovement(0, (PadAxis)i) : 0f;
            // Maps -1..1 to 0..1: -1 gives 0, 0 gives 0.5. The pad test is repeated because a
            // missing pad's 0 would otherwise read as half pulled.
            if (i >= (int)GamepadAxis.LeftTrigger) v = pad ? Math.Clamp((v + 1f) * 0.5f, 0f, 1f) : 0f;   // raylib rests triggers at -1
            else v = MathF.Abs(v) < StickDeadZone ? 0f : Math.Clamp(v, -1f, 1f);
            _axes[i] = v;
        }
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        // Sized by the count of Key values and indexed by them, so Key must run from 0 without
        // gaps, with letters, digits and function keys each consecutive. A key left out here keeps
        // the zero default.
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        return map;
    }
}
