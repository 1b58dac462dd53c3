using System.Numerics;

namespace Shoal.Engine;

public enum PointerEventKind { Down, Move, Up }

/// <summary>
/// One raw pointer event. <paramref name="Position"/> is in window pixels, origin at the top left, y down;
/// <paramref name="Reference"/>, when given, is the same point on the <see cref="ReferenceScreen"/> and is what the
/// game reads (a source that thinks in reference pixels gives it, so no rounding through the window creeps in);
/// null: it is worked out from the position.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, int PointerId = 0, Vector2? Reference = null);

/// <summary>
/// A source of input: the window's mouse, touch, keyboard and first gamepad, or a script in tests.
/// </summary>
/// <remarks>
/// The world calls <see cref="Poll"/> once at the start of every frame. The key and gamepad queries answer for
/// that frame: what is held now, and what went down since the previous poll. They read the same all frame long,
/// whichever behaviour asks first. A source without a keyboard or gamepad keeps the defaults (nothing held).
/// </remarks>
public interface IInput
{
    /// <summary>Appends the events that arrived since the last call, oldest first, and latches keys and pad.</summary>
    void Poll(List<PointerEvent> into);

    /// <summary>True while the key is held.</summary>
    bool IsKeyDown(Key key) => false;

    /// <summary>True in the one frame in which the key went down (a key repeat does not count).</summary>
    bool WasKeyPressed(Key key) => false;

    /// <summary>True while the first gamepad's button is held.</summary>
    bool IsButtonDown(GamepadButton button) => false;

    /// <summary>True in the one frame in which the first gamepad's button went down.</summary>
    bool WasButtonPressed(GamepadButton button) => false;

    /// <summary>The first gamepad's axis: sticks -1..1 (right and down positive), triggers 0..1; 0 without a pad.</summary>
    float GetAxis(GamepadAxis axis) => 0f;
}
