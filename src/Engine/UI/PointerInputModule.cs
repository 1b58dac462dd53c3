namespace Shoal.Engine;

/// <summary>The standard UI input module: pointer and touch input for the canvases. Adds an <see cref="EventSystem"/> to its object when it has none.</summary>
public sealed class PointerInputModule : Behaviour
{
    protected internal override void Awake()
    {
        if (GetComponent<EventSystem>() is null) SceneObject.AddComponent<EventSystem>();
    }
}
