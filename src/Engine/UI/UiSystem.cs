namespace Shoal.Engine;

/// <summary>Delivers the frame's pointer events to the UI, before the updates.</summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<PointerEvent> _events = new();

    internal UiSystem(World world) => _world = world;

    internal void ProcessInput(IInput input)
    {
        _events.Clear();
        input.Poll(_events);
    }
}
