using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// Input queued by a test or a demo. Each frame delivers the pointer events queued before it; key and button
/// changes take effect at the next frame's poll, in the order they were queued.
/// </summary>
public sealed class ScriptedInput : IInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly List<PointerEvent> _queue = new();
    private readonly ButtonStates _keys = new(KeyCount);
    private readonly ButtonStates _buttons = new(ButtonCount);
    private readonly float[] _axes = new float[Enum.GetValues<GamepadAxis>().Length];

    public void Down(Vector2 position, int pointerId = 0) => _queue.Add(new(PointerEventKind.Down, position, pointerId));
    public void Move(Vector2 position, int pointerId = 0) => _queue.Add(new(PointerEventKind.Move, position, pointerId));
    public void Up(Vector2 position, int pointerId = 0) => _queue.Add(new(PointerEventKind.Up, position, pointerId));
    public void Enqueue(PointerEvent e) => _queue.Add(e);

    public int Pending => _queue.Count;

    /// <summary>The key goes down at the next frame and stays held until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key key) => _keys.Queue((int)key, down: true);
    public void KeyUp(Key key) => _keys.Queue((int)key, down: false);
    /// <summary>A tap: held for the next frame only, and pressed in it.</summary>
    public void TapKey(Key key) => _keys.QueueTap((int)key);

    public void ButtonDown(GamepadButton button) => _buttons.Queue((int)button, down: true);
    public void ButtonUp(GamepadButton button) => _buttons.Queue((int)button, down: false);
    public void TapButton(GamepadButton button) => _buttons.QueueTap((int)button);

    /// <summary>Sets an axis from now on (clamped to its range); 0 lets it rest.</summary>
    public void SetAxis(GamepadAxis axis, float value)
        => _axes[(int)axis] = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger
            ? Math.Clamp(value, 0f, 1f)
            : Math.Clamp(value, -1f, 1f);

    public void Poll(List<PointerEvent> into)
    {
        into.AddRange(_queue);
        _queue.Clear();
        _keys.Latch();
        _buttons.Latch();
    }

    public bool IsKeyDown(Key key) => _keys.IsDown((int)key);
    public bool WasKeyPressed(Key key) => _keys.WasPressed((int)key);
    public bool IsButtonDown(GamepadButton button) => _buttons.IsDown((int)button);
    public bool WasButtonPressed(GamepadButton button) => _buttons.WasPressed((int)button);
    public float GetAxis(GamepadAxis axis) => _axes[(int)axis];

    /// <summary>Held and pressed flags of a set of buttons, with the changes queued for the next poll.</summary>
    private sealed class ButtonStates(int count)
    {
        private readonly bool[] _down = new bool[count];
        private readonly bool[] _pressed = new bool[count];
        private readonly List<(int Index, bool Down)> _pending = new();
        private readonly List<int> _releaseNext = new();

        public void Queue(int index, bool down) => _pending.Add((index, down));

        public void QueueTap(int index)
        {
            _pending.Add((index, true));
            _releaseNext.Add(-1 - index);   // marked: released at the poll after the one that presses it
        }

        public void Latch()
        {
            Array.Clear(_pressed);
            for (int i = _releaseNext.Count - 1; i >= 0; i--)
            {
                int v = _releaseNext[i];
                if (v >= 0) { _down[v] = false; _releaseNext.RemoveAt(i); }
                else _releaseNext[i] = -1 - v;
            }
            foreach (var (index, down) in _pending)
            {
                if (down && !_down[index]) _pressed[index] = true;
                _down[index] = down;
            }
            _pending.Clear();
        }

        public bool IsDown(int index) => _down[index];
        public bool WasPressed(int index) => _pressed[index];
    }
}
