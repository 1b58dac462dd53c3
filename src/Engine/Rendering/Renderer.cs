namespace Shoal.Engine;

/// <summary>
/// Draws something with one material slot. <see cref="SharedMaterial"/> is the asset named by the template;
/// <see cref="Material"/> is this renderer's own instance, made from the shared one on first access and kept,
/// so colouring one renderer leaves the template and every other renderer alone.
/// </summary>
/// <remarks>
/// Instantiation: the shared material is kept by reference. A renderer that has its own instance gives its copy
/// a new instance holding the original's values at the moment of the copy (the two then change independently);
/// a renderer without one gives a copy that shares the material too.
/// </remarks>
public abstract class Renderer : Behaviour, IRenderSetMember
{
    [Serialized] private Material? _sharedMaterial;
    [Serialized] private RendererMaterial? _instance;

    int IRenderSetMember.RenderSetIndex { get; set; } = -1;

    /// <summary>The shared material. Setting it drops this renderer's own instance: the new material is drawn as it is.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _instance = null;
        }
    }

    /// <summary>
    /// This renderer's own material: on first access a copy of the shared material's current values (white
    /// when there is none), afterwards the same object.
    /// </summary>
    public Material Material => _instance ??= new RendererMaterial(_sharedMaterial ?? new Material("Default", Rgba.White));

    /// <summary>True once <see cref="Material"/> has made this renderer's own instance.</summary>
    public bool HasOwnMaterial => _instance is not null;

    /// <summary>What is drawn: the own instance when there is one, otherwise the shared material (null: plain white).</summary>
    public Material? DrawnMaterial => _instance ?? _sharedMaterial;

    /// <summary>The shared materials (one slot: empty when there is no shared material). A new array each call.</summary>
    public Material[] SharedMaterials => _sharedMaterial is null ? Array.Empty<Material>() : new[] { _sharedMaterial };

    /// <summary>The own instances, made on first access as <see cref="Material"/> does. A new array each call.</summary>
    public Material[] Materials => new[] { Material };

    protected internal sealed override void OnEnable() => SceneObject.World.Rendering.Renderers.Add(this);

    protected internal sealed override void OnDisable() => SceneObject.World.Rendering.Renderers.Remove(this);
}
