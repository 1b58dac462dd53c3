namespace Shoal.Engine;

/// <summary>
/// A part of a <see cref="SceneObject"/>. Components are made by <see cref="SceneObject.AddComponent{T}"/>
/// or by instantiation, never attached twice. Derived types need a parameterless constructor.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private ComponentTypeInfo? _typeInfo;

    /// <summary>A <see cref="Behaviour"/>: a field read where a walk meets every component (the type test is a call).</summary>
    internal readonly bool IsBehaviour;

    protected Component() { }

    private protected Component(bool isBehaviour) => IsBehaviour = isBehaviour;

    public SceneObject SceneObject
    {
        // read on nearly every call a component makes: the throw stays out of line so that this inlines
        get => _sceneObject ?? NotAttached();
        internal set => _sceneObject = value;
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private SceneObject NotAttached()
        => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object; add it with AddComponent.");

    public Transform Transform => SceneObject.Transform;

    internal override World OwnerWorld => _sceneObject?.World ?? World.RequireCurrent();

    /// <summary>What this component's type overrides, looked up once rather than on every contact callback.</summary>
    internal ComponentTypeInfo TypeInfo => _typeInfo ??= ComponentTypeInfo.Get(GetType());

    public override string Name
    {
        get => _sceneObject?.Name ?? "";
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        => SceneObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
}
