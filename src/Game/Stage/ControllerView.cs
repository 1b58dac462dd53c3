using R3;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Stage;

/// <summary>
/// The full-screen steering layer: pointer drags become horizontal deltas in pixels of the portrait reference
/// screen (<see cref="ReferenceScreen"/>), so a drag across the same share of any window steers the same.
/// </summary>
public sealed class ControllerView : AbstractView, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string TemplatePath = "Prefabs/Game/ControllerView";

    [Serialized] public SceneObject? mirror;
    public readonly Subject<float> Drag = new();
    /// <summary>A press released without a drag, at its window position: a tap on whatever the layer covers.</summary>
    public readonly Subject<System.Numerics.Vector2> Tap = new();
    private System.Numerics.Vector2 lastPosition;

    public void OnPointerDown(PointerEventData eventData) => lastPosition = eventData.ReferencePosition;

    /// <summary>Emits the horizontal movement since the press or the previous drag event, in reference pixels.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        Drag.OnNext(eventData.ReferencePosition.X - lastPosition.X);
        lastPosition = eventData.ReferencePosition;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!eventData.IsDragging) Tap.OnNext(eventData.Position);
    }

    // the streams end with the control
    protected override void OnDestroy()
    {
        Drag.Dispose();
        Tap.Dispose();
    }

    public static ControllerView Create() => ScreenLoader.Load<ControllerView>(TemplatePath, 3);
}
