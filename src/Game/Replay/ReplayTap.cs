using System.Globalization;
using Shoal.Engine;

namespace Project.Game.Replay;

/// <summary>
/// Plays a <see cref="Recording"/> back on a host's frame loop: before each frame it hands the world the recorded
/// frame time and focus and queues the frame's keys, buttons, axes and pointer events (placed in the window from
/// their reference pixels) on a <see cref="ScriptedInput"/>, the world's input; after each frame it compares the
/// state with the recorded checkpoint of that frame. It asks the world to quit at the first difference or after
/// the last frame.
/// </summary>
public sealed class ReplayTap(Recording recording, ScriptedInput input) : IRunTap
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private ulong _keys;
    private uint _buttons;
    private int _nextCheckpoint;

    public Recording Recording { get; } = recording ?? throw new ArgumentNullException(nameof(recording));
    /// <summary>Frames played back so far.</summary>
    public int Frame { get; private set; }
    public int CheckpointsMatched { get; private set; }
    /// <summary>The first difference, as "frame N: what (recorded what)"; null while every checkpoint matched.</summary>
    public string? Failure { get; private set; }
    public bool Finished => Failure is not null || Frame >= Recording.Frames.Count;

    public (bool Focused, float DeltaTime) BeforeFrame(World world, bool focused, float deltaTime)
    {
        if (Frame >= Recording.Frames.Count) return (focused, HeadlessHost.DefaultDeltaTime);
        var frame = Recording.Frames[Frame];
        for (int i = 0; i < KeyCount; i++)
        {
            bool now = (frame.Keys & (1UL << i)) != 0, was = (_keys & (1UL << i)) != 0;
            if (now && !was) input.KeyDown((Key)i);
            else if (!now && was) input.KeyUp((Key)i);
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            bool now = (frame.Buttons & (1u << i)) != 0, was = (_buttons & (1u << i)) != 0;
            if (now && !was) input.ButtonDown((GamepadButton)i);
            else if (!now && was) input.ButtonUp((GamepadButton)i);
        }
        _keys = frame.Keys;
        _buttons = frame.Buttons;
        for (int i = 0; i < FrameInput.AxisCount; i++) input.SetAxis((GamepadAxis)i, frame.Axes[i]);
        var screen = world.ScreenSize;
        int anchor = 0;
        for (int i = 0; i < frame.Events.Count; i++)
        {
            var e = frame.Events[i];
            var at = e.Reference ?? e.Position;
            var window = ReferenceScreen.ToWindow(at, screen);
            // a press on a control lands on it wherever this window's layout put it
            if (anchor < frame.Anchors.Count && frame.Anchors[anchor].EventIndex == i)
                window = frame.Anchors[anchor++].Place(world) ?? window;
            input.Enqueue(new PointerEvent(e.Kind, window, e.PointerId, at));
        }
        return (frame.Focused, frame.DeltaTime);
    }

    public void AfterFrame(World world)
    {
        if (Finished) return;
        Frame++;
        var checkpoints = Recording.Checkpoints;
        while (_nextCheckpoint < checkpoints.Count && checkpoints[_nextCheckpoint].Frame < Frame) _nextCheckpoint++;
        if (_nextCheckpoint < checkpoints.Count && checkpoints[_nextCheckpoint].Frame == Frame)
        {
            var recorded = checkpoints[_nextCheckpoint++];
            if (recorded.FirstDifference(Checkpoint.Take(world, Frame)) is string difference)
                Failure = string.Create(CultureInfo.InvariantCulture, $"frame {Frame}: {difference}");
            else CheckpointsMatched++;
        }
        if (Finished) world.RequestQuit();
    }

    /// <summary>The closing line: every checkpoint matched, or the first frame and value that differed.</summary>
    public string Verdict()
        => Failure is not null
            ? $"replay: differs at {Failure}"
            : Frame < Recording.Frames.Count
                ? string.Create(CultureInfo.InvariantCulture, $"replay: stopped at frame {Frame} of {Recording.Frames.Count} before the recording's end")
                : string.Create(CultureInfo.InvariantCulture, $"replay: all {CheckpointsMatched} checkpoints matched over {Frame} frames");
}
