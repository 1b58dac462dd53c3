/*
 * Drives ScriptedInput frame by frame and checks when queued key, button and axis changes become
 * visible. Poll is what starts a new frame: a test queues a change, polls, then reads the held and
 * pressed state, so the order of these calls matters. The last test reads an IInput that
 * implements Poll alone and expects neutral answers.
 */
using Shoal.Engine;

namespace Shoal.Engine.Tests.Input;

public sealed class ScriptedInputTests
{
    /// <summary>
    /// Poll has to be given a list for pointer events; no test here reads it.
    /// </summary>
    private static readonly List<PointerEvent> Sink = new();

    /// <summary>
    /// Polls before reading, so one call stands for one frame.
    /// </summary>
    private static (bool Down, bool Pressed) Frame(ScriptedInput input, Key key)
    {
        input.Poll(Sink);
        return (input.IsKeyDown(key), input.WasKeyPressed(key));
    }

    [Fact]
    public void A_held_key_is_pressed_in_its_first_frame_only_and_held_until_released()
    {
        var input = new ScriptedInput();
        Assert.Equal((false, false), Frame(input, Key.Left));
        input.KeyDown(Key.Left);
        Assert.False(input.IsKeyDown(Key.Left));   // takes effect at the next poll
        Assert.Equal((true, true), Frame(input, Key.Left));
        Assert.Equal((true, false), Frame(input, Key.Left));
        input.KeyDown(Key.Left);                    // already held: no second press
        Assert.Equal((true, false), Frame(input, Key.Left));
        input.KeyUp(Key.Left);
        Assert.Equal((false, false), Frame(input, Key.Left));
        Assert.False(input.IsKeyDown(Key.Right));
    }

    [Fact]
    public void A_tap_is_held_and_pressed_for_one_frame_and_two_taps_are_two_presses()
    {
        var input = new ScriptedInput();
        input.TapKey(Key.Escape);
        Assert.Equal((true, true), Frame(input, Key.Escape));
        Assert.Equal((false, false), Frame(input, Key.Escape));
        input.TapKey(Key.Escape);
        Assert.Equal((true, true), Frame(input, Key.Escape));
        input.TapKey(Key.Escape);                   // the next frame's tap: released and pressed again
        // Held stays true over two frames in a row, yet both count as presses, unlike a key that
        // is simply kept down.
        Assert.Equal((true, true), Frame(input, Key.Escape));
        Assert.Equal((false, false), Frame(input, Key.Escape));
    }

    [Fact]
    public void Buttons_and_axes_follow_the_same_rules_and_axes_are_clamped()
    {
        var input = new ScriptedInput();
        input.TapButton(GamepadButton.South);
        // A stick is cut to -1 from below and a trigger to 0, so -3 reads as -1 and -0.5 as 0.
        input.SetAxis(GamepadAxis.LeftX, -3f);
        input.SetAxis(GamepadAxis.RightTrigger, -0.5f);
        input.Poll(Sink);
        Assert.True(input.WasButtonPressed(GamepadButton.South));
        Assert.True(input.IsButtonDown(GamepadButton.South));
        Assert.False(input.IsButtonDown(GamepadButton.East));
        Assert.Equal(-1f, input.GetAxis(GamepadAxis.LeftX));
        Assert.Equal(0f, input.GetAxis(GamepadAxis.RightTrigger));
        input.Poll(Sink);
        Assert.False(input.IsButtonDown(GamepadButton.South));
        Assert.Equal(-1f, input.GetAxis(GamepadAxis.LeftX));
    }

    private sealed class PointerOnly : IInput
    {
        public void Poll(List<PointerEvent> into) { }
    }

    [Fact]
    public void A_source_without_keyboard_or_pad_reports_nothing_held()
    {
        // Typed as the interface because the reads are its default members, which can't be called
        // through the class.
        IInput input = new PointerOnly();
        Assert.False(input.IsKeyDown(Key.Enter));
        Assert.False(input.WasButtonPressed(GamepadButton.South));
        Assert.Equal(0f, input.GetAxis(GamepadAxis.LeftY));
    }
}
