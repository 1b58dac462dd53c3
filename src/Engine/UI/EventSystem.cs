namespace Shoal.Engine;

/// <summary>
/// The scene's marker for UI input. Pointer events reach the canvases through <see cref="World.Ui"/> whether or
/// not one exists; this component gives code a scene object to find and the drag threshold to tune.
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>The world's <see cref="UiSystem.DragThreshold"/>, in window pixels.</summary>
    public float PixelDragThreshold
    {
        get => SceneObject.World.Ui.DragThreshold;
        set => SceneObject.World.Ui.DragThreshold = value;
    }
}
