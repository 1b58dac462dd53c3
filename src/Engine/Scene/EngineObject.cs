namespace Shoal.Engine;

/// <summary>
/// Base of everything that lives in a <see cref="World"/> and can be destroyed: scene objects and components.
/// Destruction is deferred to the end of the frame; until then the object stays fully usable.
/// Liveness is tested with <see cref="Alive"/>; equality is reference equality.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>The object's name. A component reports and sets its scene object's name.</summary>
    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has really been destroyed (after the frame it was marked in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from <see cref="Destroy"/> until the end of the frame, when the object is destroyed.</summary>
    public bool IsMarkedForDestruction { get; internal set; }

    /// <summary>Not null and not destroyed.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj)
        => obj is not null && !obj.IsDestroyed;

    /// <summary>The world the object lives in.</summary>
    internal abstract World OwnerWorld { get; }

    /// <summary>
    /// Marks the object for destruction at the end of its world's current frame (a scene object with its children,
    /// a component alone). Null or already destroyed objects are ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj) => obj?.OwnerWorld.MarkForDestruction(obj);

    /// <summary>Destroys the object now: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj) => obj?.OwnerWorld.DestroyNow(obj);

    /// <summary>Keeps a root scene object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj as SceneObject ?? (obj as Component)?.SceneObject
            ?? throw new ArgumentException("DontDestroyOnLoad needs a scene object or a component.", nameof(obj));
        so.Transform.Root.SceneObject.SurvivesSceneLoad = true;
    }

    /// <summary>Deep-copies a scene object hierarchy (template or live). See <see cref="Instantiator"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
        => Instantiator.Clone(original, parent, null, null);

    /// <summary>Deep-copies and places the copy at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position,
        System.Numerics.Quaternion rotation, Transform? parent = null)
        => Instantiator.Clone(original, parent, position, rotation);

    /// <summary>Deep-copies the component's scene object and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
        => (T)Instantiator.CloneComponent(original, parent, null, null);

    /// <summary>Deep-copies the component's scene object, placed at a world pose.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position,
        System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component
        => (T)Instantiator.CloneComponent(original, parent, position, rotation);

    /// <summary>
    /// The first component of type T on an object active in the current world's scene (depth first over the roots
    /// in creation order); null when none exists. Templates are never searched. Code that holds another world asks
    /// it with <see cref="World.FindObjectOfType{T}"/>.
    /// </summary>
    public static T? FindObjectOfType<T>() where T : class => World.RequireCurrent().FindObjectOfType<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
