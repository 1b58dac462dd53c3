using Shoal.Engine;

namespace Project.Game.Replay;

/// <summary>
/// Everything from outside that one frame of a run took in: its game time, the window's focus, the keys and the
/// pad's buttons held (bit i for key or button i), the pad's axes, and the pointer events in reference pixels.
/// </summary>
public sealed class FrameInput
{
    public const int AxisCount = 6;

    public float DeltaTime;
    public bool Focused = true;
    public ulong Keys;
    public uint Buttons;
    public readonly float[] Axes = new float[AxisCount];
    /// <summary>Pointer events, positions in reference pixels (<see cref="PointerEvent.Reference"/> holds them too).</summary>
    public readonly List<PointerEvent> Events = new();
    /// <summary>The presses and releases among <see cref="Events"/> that landed on a control.</summary>
    public readonly List<PressAnchor> Anchors = new();

    public void CopyTo(FrameInput other)
    {
        other.DeltaTime = DeltaTime;
        other.Focused = Focused;
        other.Keys = Keys;
        other.Buttons = Buttons;
        Array.Copy(Axes, other.Axes, AxisCount);
        other.Events.Clear();
        other.Events.AddRange(Events);
        other.Anchors.Clear();
        other.Anchors.AddRange(Anchors);
    }
}
