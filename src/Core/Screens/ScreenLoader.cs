using Shoal.Engine;

namespace Torvel.Core;

/// <summary>
/// Creates screens from their templates and stacks their canvases in numbered sorting groups: a screen's canvas
/// gets sorting order N + 10 × group, N being the number of live screens of its group counted with the new one,
/// so a later screen of a group is drawn above an earlier one and every group above the lower groups. Groups are
/// 10 apart, so an eleventh live screen of a group reaches the first number of the next group.
/// </summary>
public static class ScreenLoader
{
    /// <summary>Name of the object that carries the UI input module made by the first load.</summary>
    public const string EventSystemName = "EvenSystem";

    /// <summary>One world's screen groups.</summary>
    private sealed class State
    {
        public bool eventSystemInited;
        public readonly Dictionary<int, List<SceneObject>> orders = new();
    }

    /// <summary>
    /// Instantiates the template at <paramref name="path"/> at the scene root, sets its canvas's sorting order from
    /// <paramref name="sortOrder"/> (the group) and returns its <typeparamref name="T"/>. The first call of a world
    /// creates an "EvenSystem" object with the UI input module unless the scene already has one; later calls
    /// never do. Screens destroyed before the call no longer count in their group; one whose destruction was only
    /// requested this frame still does.
    /// </summary>
    /// <exception cref="InvalidOperationException">
    /// No template at the path ("{path} doesn't exist"); the instance has no canvas ("Canvas component is missing
    /// on the screen :{path}", the instance stays in the scene and in its group); or it has no
    /// <typeparamref name="T"/>.
    /// </exception>
    public static T Load<T>(string path, int sortOrder = 3) where T : Component
    {
        ArgumentNullException.ThrowIfNull(path);
        var state = World.Current.Services.GetOrAdd<State>();
        var orders = state.orders;
        if (!state.eventSystemInited)
        {
            state.eventSystemInited = true;
            if (EngineObject.FindObjectOfType<PointerInputModule>() is null)
                new SceneObject(EventSystemName).AddComponent<PointerInputModule>();   // brings its EventSystem
        }

        if (!orders.TryGetValue(sortOrder, out var group))
        {
            group = new List<SceneObject>();
            orders.Add(sortOrder, group);
        }
        group.RemoveAll(static so => so.IsDestroyed);

        var template = Resources.Load<SceneObject>(path)
                       ?? throw new InvalidOperationException(path + " doesn't exist");
        var instance = EngineObject.Instantiate(template);
        group.Add(instance);

        var canvas = instance.GetComponent<Canvas>()
                     ?? throw new InvalidOperationException("Canvas component is missing on the screen :" + path);
        canvas.SortingOrder = group.Count + 10 * sortOrder;

        return instance.GetComponent<T>()
               ?? throw new InvalidOperationException(
                   $"The screen {path} has no {typeof(T).Name} on its root; add one to the template or load it as another type.");
    }
}
