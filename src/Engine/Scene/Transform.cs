using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shoal.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="SceneObject"/>, local to its parent, and the hierarchy.
/// World values are derived through the parents, cached, and recomputed after any change above them.
/// Conventions: Y up, +Z forward, +X right; Euler angles in degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> ChildList = new(0);
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _dirty = true;
    private Matrix4x4 _localToWorld;
    private Quaternion _rotation;
    // the rotation and scale a root's matrix rows were last built from
    private bool _rowsKnown;
    private Quaternion _rowsRotation;
    private Vector3 _rowsScale;
    private InverseCache? _inverse;  // made by the first inverse transform of a point, for nodes that parent others

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }

    /// <summary>Bumped on every change of this transform's world pose; renderers use it to skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;

    public int GetSiblingIndex() => _parent is null ? SceneObject.World.RootIndex(SceneObject) : _parent.ChildList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent.ChildList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.SceneObject.TouchHierarchy();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: a scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local values are.
    /// Throws when the new parent is this transform or one of its descendants.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        if (SceneObject.IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var world = SceneObject.World;
        bool wasActive = SceneObject.ActiveInHierarchy;
        if (_parent is null) world.RemoveRoot(SceneObject);
        else { _parent.ChildList.Remove(this); _parent.SceneObject.TouchHierarchy(); }

        // A template node moved under a scene object (or the other way) takes its new parent's side.
        bool wasTemplate = SceneObject.IsTemplate;
        bool template = parent?.SceneObject.IsTemplate ?? wasTemplate;
        if (template != wasTemplate) SetTemplateFlag(this, template);

        _parent = parent;
        if (parent is null) world.AddRoot(SceneObject);
        else { parent.ChildList.Add(this); parent.SceneObject.TouchHierarchy(); }
        Collider.ForgetRigidbodies(this);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
            SetWorldPose(pos, rot);
        }
        MarkDirty();

        if (!template && (wasTemplate || wasActive != SceneObject.ActiveInHierarchy)) world.Reconcile(SceneObject);

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    private static void SetTemplateFlag(Transform t, bool value)
    {
        var so = t.SceneObject;
        if (so.IsTemplate != value)
        {
            // the scene's count of components loses (or gains) this node's
            foreach (var c in so.ComponentList)
                if (!c.IsDestroyed) so.World.CountInScene(c, -1);
            so.IsTemplate = value;
            foreach (var c in so.ComponentList)
                if (!c.IsDestroyed) so.World.CountInScene(c, +1);
        }
        foreach (var c in t.ChildList) SetTemplateFlag(c, value);
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _rotation; }
        set
        {
            var v = Quaternion.Normalize(value);
            _localRotation = _parent is null ? v : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * v);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Mathx.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Mathx.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) => SetWorldPose(position, rotation);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        // the library's normalise to the bit; a rotation of length 1 (most of a school's turns) skips the division
        _localRotation = Mathx.Normalize(rotation);
        MarkDirty();
    }

    private void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        if (space == Space.World) Position += delta;
        else Position += Vector3.Transform(delta, Rotation);
    }

    /// <summary>Rotates by Euler angles, about local axes (Self) or world axes (World).</summary>
    public void Rotate(Vector3 eulerAngles, Space space = Space.Self)
    {
        var q = Mathx.Euler(eulerAngles);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns forward toward <paramref name="target"/>, with world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp) => Rotation = Mathx.LookRotation(target - Position, worldUp);

    public void LookAt(Transform target) => LookAt(target.Position);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // kept for the pose it was made from: the children of a node that has not moved, placed by their world
        // positions, share one inverse (any change since this refresh, here or above, bumps the version)
        var cache = _inverse ??= new InverseCache();
        if (!cache.Known || cache.Version != Version)
        {
            cache.Inverts = Matrix4x4.Invert(_localToWorld, out cache.Matrix);
            cache.Version = Version;
            cache.Known = true;
        }
        return cache.Inverts ? Vector3.Transform(world, cache.Matrix) : world - _localToWorld.Translation;
    }

    private sealed class InverseCache
    {
        public bool Known, Inverts;
        public int Version;
        public Matrix4x4 Matrix;
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    // inlined where a pose is set: a moved node whose matrix nobody has read since its last move is dirty already
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void MarkDirty()
    {
        Version++;
        if (!_dirty) MarkDirtyBelow();  // a dirty node's descendants are dirty already
    }

    private void MarkDirtyBelow()
    {
        _dirty = true;
        var children = ChildList;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_parent is null)
        {
            // a root with the rotation and scale of its last refresh as a root keeps its matrix's rows: only the
            // translation moves (the same bits as building them again)
            if (!_rowsKnown || !SameBits(_localRotation, _rowsRotation) || !SameBits(_localScale, _rowsScale))
            {
                _localToWorld = LocalMatrix();
                _rowsRotation = _localRotation;
                _rowsScale = _localScale;
                _rowsKnown = true;
            }
            else _localToWorld.Translation = _localPosition;
            _rotation = _localRotation;
        }
        else
        {
            _localToWorld = LocalMatrix() * _parent.LocalToWorldMatrix;
            _rotation = Quaternion.Normalize(_parent._rotation * _localRotation);
            _rowsKnown = false;
        }
        _dirty = false;
    }

    /// <summary>
    /// The world position of a child whose matrix is stale, worked out as the matrix product works out its
    /// translation row (the local position's row times the parent's rows), without building the rest of the matrix,
    /// which stays stale for its next reader. True only where that matrix would be finite and the position has no
    /// zero coordinate: then the local origin transformed by the whole matrix gives these same bits. False for a
    /// root, a current matrix and every other case; the caller then reads the matrix.
    /// </summary>
    // Compiled at the first call, for the machine it runs on: the multiply-adds must round as the product's do,
    // fused where the processor fuses them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool TryStaleOrigin(out Vector3 origin)
    {
        var parent = _parent;
        origin = default;
        if (!_dirty || parent is null) return false;
        parent.Refresh();
        ref var rows = ref Unsafe.As<Matrix4x4, Vector4>(ref parent._localToWorld);
        var r1 = rows;
        var r2 = Unsafe.Add(ref rows, 1);
        var r3 = Unsafe.Add(ref rows, 2);
        var r4 = Unsafe.Add(ref rows, 3);
        var local = _localPosition;
        var row = Vector4.MultiplyAddEstimate(r4, Vector4.One,
            Vector4.MultiplyAddEstimate(r3, new Vector4(local.Z),
                Vector4.MultiplyAddEstimate(r2, new Vector4(local.Y), r1 * local.X)));
        var p = row.AsVector3();
        // a finite row means finite parent rows; a zero coordinate could take its sign from the other rows
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || p.X == 0f || p.Y == 0f || p.Z == 0f)
            return false;
        // the other rows are the rotation's (entries within 1.02 for a rotation of length at most 1.01; a NaN one
        // fails) scaled, times the parent's: finite while the scale and the parent's largest entry stay moderate
        float scale = Collider.MaxAbs(_localScale);
        var reach = Vector4.Max(Vector4.Max(Vector4.Abs(r1), Vector4.Abs(r2)), Vector4.Abs(r3));
        float parentMax = MathF.Max(reach.X, MathF.Max(reach.Y, reach.Z));
        if (!(_localRotation.LengthSquared() <= 1.01f && scale <= 1e18f && scale * parentMax <= 1e37f)) return false;
        origin = p;
        return true;
    }

    private Matrix4x4 LocalMatrix()
    {
        // scale × rotation × translation, written out: the rows of the rotation scaled, the translation below
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        local.M11 *= _localScale.X; local.M12 *= _localScale.X; local.M13 *= _localScale.X;
        local.M21 *= _localScale.Y; local.M22 *= _localScale.Y; local.M23 *= _localScale.Y;
        local.M31 *= _localScale.Z; local.M32 *= _localScale.Z; local.M33 *= _localScale.Z;
        local.Translation = _localPosition;
        return local;
    }

    // scalar compares: a vector compare here kept the whole refresh out of the ahead-of-time code, so every run
    // began it in the JIT's slowest tier
    private static bool SameBits(Quaternion a, Quaternion b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
           && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Copies the local pose of another transform (instantiation).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>Attaches a node built outside the hierarchy under a parent without pose or lifecycle work.</summary>
    internal void AttachRaw(Transform? parent)
    {
        var world = SceneObject.World;
        if (_parent is null) world.RemoveRoot(SceneObject);
        else { _parent.ChildList.Remove(this); _parent.SceneObject.TouchHierarchy(); }
        _parent = parent;
        if (parent is null) world.AddRoot(SceneObject);
        else { parent.ChildList.Add(this); parent.SceneObject.TouchHierarchy(); }
        Collider.ForgetRigidbodies(this);
        MarkDirty();
    }

    internal void DetachForDestruction()
    {
        if (_parent is null) SceneObject.World.RemoveRoot(SceneObject);
        else { _parent.ChildList.Remove(this); _parent.SceneObject.TouchHierarchy(); }
        _parent = null;
    }
}

public enum Space { World, Self }
