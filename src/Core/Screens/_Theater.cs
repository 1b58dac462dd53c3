using Shoal.Engine;

namespace Torvel.Core;

/// <summary>
/// An optional root for world objects, "Theater", with a <see cref="Pausable"/> on it so the whole world under it
/// can be frozen at once. Made on demand by the operations that put objects under it.
/// </summary>
public static class _Theater
{
    public const string RootName = "Theater";

    /// <summary>One world's theater root.</summary>
    private sealed class State
    {
        public SceneObject? theater;
    }

    private static State Own => World.Current.Services.GetOrAdd<State>();

    /// <summary>
    /// Instantiates the template at <paramref name="path"/> under the theater and returns its <typeparamref name="T"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">"Prefab Not Found at: {path}"; or "Not found" when the instance has no T (it stays).</exception>
    public static T Load<T>(string path) where T : Component
    {
        var root = Require();
        var template = Resources.Load<SceneObject>(path)
                       ?? throw new InvalidOperationException("Prefab Not Found at: " + path);
        var instance = EngineObject.Instantiate(template, root.Transform);
        return instance.GetComponent<T>() ?? throw new InvalidOperationException("Not found");
    }

    /// <summary>Instantiates the template at the scene root, then moves it under the theater keeping its world placement.</summary>
    /// <exception cref="InvalidOperationException">"{path} Not found".</exception>
    public static SceneObject LoadSceneObject(string path)
    {
        var root = Require();
        var template = Resources.Load<SceneObject>(path)
                       ?? throw new InvalidOperationException(path + " Not found");
        var instance = EngineObject.Instantiate(template);
        instance.Transform.SetParent(root.Transform, worldPositionStays: true);
        return instance;
    }

    /// <summary>Moves <paramref name="go"/> under the theater keeping its world placement.</summary>
    public static void AddToTheater(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        go.Transform.SetParent(Require().Transform, worldPositionStays: true);
    }

    /// <summary>Requests the destruction of the theater with everything under it; errors go to the log.</summary>
    public static void ClearAll()
    {
        try
        {
            var own = Own;
            if (own.theater is not null && !own.theater.IsDestroyed) EngineObject.Destroy(own.theater);
            own.theater = null;
        }
        catch (Exception ex)
        {
            Debug.LogError(ex.Message);
        }
    }

    /// <summary>Freezes (true) or resumes (false) everything under the theater from its next frame update; no theater, no effect.</summary>
    public static void Pause(bool pausing)
    {
        var theater = Own.theater;
        if (theater is null || theater.IsDestroyed) return;
        var pausable = theater.GetComponent<Pausable>();
        if (pausable is not null) pausable.pausing = pausing;
    }

    /// <summary>Collects garbage. Templates stay cached by the resource store for the life of the world, so there is nothing else to unload.</summary>
    public static void ClearCache()
    {
        GC.Collect();
        Debug.Log("clear cache");
    }

    internal static void SetUpTheather()
    {
        var theater = new SceneObject(RootName);
        theater.AddComponent<Pausable>();
        Own.theater = theater;
    }

    private static SceneObject Require()
    {
        var theater = Own.theater;
        if (theater is null || theater.IsDestroyed) SetUpTheather();
        return Own.theater!;
    }
}
