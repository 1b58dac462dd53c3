using System.Runtime.CompilerServices;

namespace Shoal.Engine;

/// <summary>
/// Base of the colliders. A collider takes part in physics (contacts and queries) while it is enabled on an
/// object active in the scene; it gets an id the first time that happens and keeps it, so its place in the
/// registration order (the order of query results and contact callbacks) survives disabling and re-enabling.
/// Shapes are read from the transform's current world pose at every step and query.
/// </summary>
public abstract class Collider : Behaviour
{
    [Serialized] private bool _isTrigger;

    private ColliderShape _shape;
    private Transform? _transform;  // a component never changes objects: looked up once
    private int _shapeTransformVersion;
    private bool _shapeValid;
    private Collision? _collision;
    private Rigidbody? _rigidbody;
    private bool _rigidbodyKnown;

    /// <summary>Registration order in its world's physics; 0 until first registered.</summary>
    internal int Id;
    internal bool Registered;

    // Only the engine's colliders: the physics knows how to test exactly these shapes.
    private protected Collider() { }

    /// <summary>
    /// A trigger reports OnTriggerEnter/Stay/Exit instead of OnCollisionEnter. Read at every step: switching it while
    /// overlapping ends the old kind of contact and starts the new one at the next step.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Touch();
        }
    }

    /// <summary>The rigidbody on this object or the nearest ancestor.</summary>
    /// <remarks>Kept until a rigidbody is added or removed at or above this object, or the object moves in the hierarchy.</remarks>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (!_rigidbodyKnown)
            {
                _rigidbody = GetComponentInParent<Rigidbody>();
                _rigidbodyKnown = true;
            }
            return _rigidbody;
        }
    }

    /// <summary>The colliders at and below <paramref name="root"/> look their rigidbody up again when next asked.</summary>
    internal static void ForgetRigidbodies(Transform root)
    {
        var comps = root.SceneObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c)
            {
                c._rigidbodyKnown = false;
                c.Touch();
            }
        var children = root.ChildList;
        for (int i = 0; i < children.Count; i++) ForgetRigidbodies(children[i]);
    }

    protected internal sealed override void OnEnable()
    {
        if (TakesPart) SceneObject.World.Physics.Register(this);
    }

    protected internal sealed override void OnDisable()
    {
        if (Registered) SceneObject.World.Physics.Unregister(this);
    }

    /// <summary>False for colliders that never overlap and are never queried.</summary>
    private protected virtual bool TakesPart => true;

    /// <summary>The world shape, recomputed when the transform (or an ancestor) or the shape data changed.</summary>
    internal ref readonly ColliderShape WorldShape
    {
        // inlined into the step's gather: most colliders there stand still and only compare a version
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var t = _transform;
            if (t is null || !_shapeValid || t.Version != _shapeTransformVersion) Recompute();
            return ref _shape;
        }
    }

    private void Recompute()
    {
        var t = _transform ??= Transform;
        int version = t.Version;
        ComputeShape(t, ref _shape);
        _shapeTransformVersion = version;
        _shapeValid = true;
    }

    /// <summary>The shape as last computed by <see cref="WorldShape"/>, without looking at the transform again.</summary>
    internal ref readonly ColliderShape CachedShape => ref _shape;

    private protected abstract void ComputeShape(Transform transform, ref ColliderShape shape);

    private protected void InvalidateShape()
    {
        _shapeValid = false;
        Touch();
    }

    /// <summary>The colliders of <paramref name="so"/> read its layer again at the next step or query.</summary>
    internal static void LayerChanged(SceneObject so)
    {
        var comps = so.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) c.Touch();
    }

    // the physics keeps a copy of the settings and layer, read again only after this
    private void Touch()
    {
        if (Registered) SceneObject.World.Physics.Touch(this);
    }

    /// <summary>What this collider's contact partners receive in OnCollisionEnter; one per collider, immutable.</summary>
    internal Collision AsCollision => _collision ??= new Collision(this);

    internal static float MaxAbs(System.Numerics.Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
