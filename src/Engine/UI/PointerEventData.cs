using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// The state of one pointer, handed to every UI handler. Positions and deltas are in window pixels, origin at the
/// top left, y down. One instance per pointer id is reused for all its events: read it inside the handler, do not
/// keep it.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Position of the event being delivered.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>
    /// <see cref="Position"/> on the <see cref="ReferenceScreen"/>: what steering reads, the same at any window size.
    /// </summary>
    public Vector2 ReferencePosition { get; internal set; }

    /// <summary>
    /// For drag events: the position minus the position of the previous drag event of this press (the press
    /// position for the first), so the deltas of one gesture add up to its whole movement. Zero otherwise.
    /// </summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current (or last) press started.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True between OnBeginDrag and OnEndDrag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The topmost raycast target under <see cref="Position"/> (as of this event), or null.</summary>
    public Graphic? CurrentRaycast { get; internal set; }

    /// <summary>The raycast target that was hit by the press.</summary>
    public Graphic? PressRaycast { get; internal set; }

    /// <summary>The object under the pointer that enter/exit events were last sent for.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that got OnPointerDown (or, with no down handler, the click handler); it gets OnPointerUp.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that gets the drag events of this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>Clicks in a row on the same object, each within <see cref="UiSystem.MultiClickSeconds"/> of the last.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled world time of the last click, in seconds.</summary>
    public double ClickTime { get; internal set; }

    internal SceneObject? ClickHandler;
    internal SceneObject? LastClicked;
    internal Vector2 LastDragPosition;
}
