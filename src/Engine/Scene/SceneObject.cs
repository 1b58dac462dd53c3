using R3;

namespace Shoal.Engine;

/// <summary>
/// A node of the scene graph: name, active flag, layer, tag, a <see cref="Transform"/> and components.
/// A new scene object joins the current world's scene at once, unless it is built as part of a template
/// (see <see cref="ResourceStore"/>): templates get no lifecycle calls, updates or physics.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private bool _activeSelf = true;
    private int _hierarchyVersion;

    /// <summary>Handles disposed when this object is destroyed (see <c>AddTo</c>).</summary>
    internal DisposableBag Disposables;
    /// <summary>The UI layout's reading of this object's components (see <see cref="UiNodeParts"/>); null until laid out.</summary>
    internal UiNodeParts? UiParts;

    public SceneObject(string name = "SceneObject") : this(name, World.RequireCurrent()) { }

    internal SceneObject(string name, World world, bool? template = null)
    {
        Name = name;
        World = world;
        IsTemplate = template ?? world.BuildingTemplate;
        Transform = new Transform(this);
        world.AddRoot(this);
    }

    public World World { get; }
    internal override World OwnerWorld => World;
    public Transform Transform { get; }

    /// <summary>True for nodes of a template held by the resource store (outside the scene).</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Set by <see cref="EngineObject.DontDestroyOnLoad"/>.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>Physics layer index, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is an index from 0 to 31.");
            if (value == _layer) return;
            _layer = value;
            Collider.LayerChanged(this);  // the physics keeps a copy
        }
    }
    private int _layer;

    public string Tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => Tag == tag;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>In the scene (not a template), active in the hierarchy and not destroyed.</summary>
    internal bool IsLiveInScene => !IsTemplate && !IsDestroyed && ActiveInHierarchy;

    /// <summary>
    /// Activates or deactivates the object. Behaviours below get OnEnable/OnDisable at once;
    /// deactivation stops their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        TouchHierarchy();
        if (!IsTemplate && !IsDestroyed) World.Reconcile(this);
    }

    internal void SetActiveRaw(bool value)
    {
        _activeSelf = value;
        TouchHierarchy();
    }

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>
    /// Changes whenever this object or one below it gains or loses a child or a component, changes its active flag,
    /// has its children reordered or is destroyed: what a search below this object finds stays the same while it
    /// holds. Whether this object itself is active in the hierarchy (its parents' flags) is not part of it.
    /// </summary>
    public int HierarchyVersion => _hierarchyVersion;

    /// <summary>Marks a change in this object's subtree on it and on every ancestor.</summary>
    internal void TouchHierarchy()
    {
        for (var t = Transform; t is not null; t = t.Parent) t.SceneObject._hierarchyVersion++;
    }

    /// <summary>Marks this object alone (its ancestors are marked by the caller).</summary>
    internal void TouchSelf() => _hierarchyVersion++;

    /// <summary>Adds a new component. On an object live in the scene its Awake and OnEnable run before this returns.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        if (!IsTemplate && !IsDestroyed) World.Reconcile(this);
        return c;
    }

    /// <summary>Adds a new component of a runtime type (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        var c = ComponentTypeInfo.Get(type).Create();
        Attach(c);
        if (!IsTemplate && !IsDestroyed) World.Reconcile(this);
        return c;
    }

    internal void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        c.SceneObject = this;
        ComponentList.Add(c);
        TouchHierarchy();
        World.CountInScene(c, +1);
        if (c is Rigidbody) Collider.ForgetRigidbodies(Transform);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = ComponentList;
        if (IsSealed<T>())
        {
            // a sealed type matches only itself: one compare instead of a walk up each component's base types
            var type = typeof(T);
            for (int i = 0; i < list.Count; i++)
                if (list[i].GetType() == type && !list[i].IsDestroyed) return System.Runtime.CompilerServices.Unsafe.As<T>(list[i]);
            return null;
        }
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    internal static bool IsSealed<T>() => SealedType<T>.Is;

    private static class SealedType<T>
    {
        public static readonly bool Is = typeof(T).IsSealed;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result;
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First T on this object or a descendant, depth first; inactive descendants only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject node, bool includeInactive) where T : class
    {
        if (!includeInactive && !node._activeSelf) return null;
        var own = node.GetComponent<T>();
        if (own is not null) return own;
        var children = node.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInChildren<T>(children[i].SceneObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first (parents before children).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return result;
    }

    /// <summary>
    /// Appends every T on this object and its descendants to <paramref name="results"/>, in the same order; the list is
    /// not cleared first, so one list can gather several subtrees (clear it yourself to reuse it per frame).
    /// </summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        Collect(this, includeInactive, results);

        static void Collect(SceneObject node, bool includeInactive, List<T> results)
        {
            if (!includeInactive && !node._activeSelf) return;
            node.GetComponents(results);
            var children = node.Transform.ChildList;
            for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, includeInactive, results);
        }
    }

    /// <summary>First T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }
}
