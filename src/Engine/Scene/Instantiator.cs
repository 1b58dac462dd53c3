/*
 * Cloning takes two passes that share one session. CloneNode first builds the whole tree and
 * records each original with its copy in the map; CloneWith then copies the fields, so a reference
 * to an object further down the tree already finds its copy. Only after that is the root attached
 * and placed, and the world reconciles a copy that is not a template. ObjectCopier calls back into
 * Remap for each engine reference.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shoal.Engine;

/// <summary>
/// Deep copy of scene object hierarchies. New components are constructed (field initialisers run), then every
/// <c>[Serialized]</c> field is copied: references into the copied hierarchy are remapped to the copies, others
/// are kept; lists and arrays are copied element by element; <c>[Serialized]</c> data classes are deep-copied;
/// delegates bound to a copied object are rebound to its copy. Awake/OnEnable run last, parents first.
/// </summary>
internal static class Instantiator
{
    /// <summary>
    /// Working storage of one clone call; clearing it lets the next call reuse the collections
    /// without holding on to copied objects.
    /// </summary>
    private sealed class Session
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Src, Component Dst)> Pairs = new();
        public void Clear() { Map.Clear(); Pairs.Clear(); }
    }

    /// <summary>
    /// One idle session per thread, null while a clone call has it.
    /// </summary>
    [ThreadStatic] private static Session? _spare;

    public static Component CloneComponent(Component original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (!EngineObject.Alive(original)) throw new ArgumentException("Cannot instantiate a destroyed or null component.", nameof(original));
        var session = _spare ?? new Session();
        _spare = null;
        try
        {
            var copy = CloneWith(session, original.SceneObject, parent, position, rotation, out var map);
            _ = copy;
            // Read before the finally block clears the map.
            return (Component)map[original];
        }
        finally { session.Clear(); _spare = session; }
    }

    public static SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (!EngineObject.Alive(original)) throw new ArgumentException("Cannot instantiate a destroyed or null object.", nameof(original));
        var session = _spare ?? new Session();
        _spare = null;  // Awake of a copy may instantiate again: it gets a session of its own
        try { return CloneWith(session, original, parent, position, rotation, out _); }
        finally { session.Clear(); _spare = session; }
    }

    private static SceneObject CloneWith(Session s, SceneObject original, Transform? parent, Vector3? position,
        Quaternion? rotation, out Dictionary<object, object> map)
    {
        var world = World.RequireCurrent();
        if (parent is not null && parent.SceneObject.IsDestroyed)
            throw new ArgumentException("Cannot instantiate under a destroyed parent.", nameof(parent));
        // The parent decides when there is one: under a live parent the copy is live even while
        // the world is building a template.
        bool template = parent?.SceneObject.IsTemplate ?? world.BuildingTemplate;

        var root = CloneNode(s, world, original, null, template);
        foreach (var (src, dst) in s.Pairs) ObjectCopier.Get(src.GetType()).Copy(src, dst, s.Map);

        root.Transform.AttachRaw(parent);
        // A rotation without a position is ignored. With neither, a copy given a parent keeps the
        // original's local pose. A child copied to the root takes its world pose instead: local x
        // 1 under an unrotated, unscaled parent at x 10 lands at 11, not 1.
        if (position.HasValue) root.Transform.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
        else if (parent is null && original.Transform.Parent is not null)
            root.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);

        map = s.Map;
        if (!template) world.Reconcile(root);
        return root;
    }

    private static SceneObject CloneNode(Session s, World world, SceneObject src, Transform? copyParent, bool template)
    {
        var dst = new SceneObject(src.Name, world, template) { Tag = src.Tag };
        dst.Layer = src.Layer;
        dst.SetActiveRaw(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        if (copyParent is not null) dst.Transform.AttachRaw(copyParent);
        s.Map[src] = dst;
        s.Map[src.Transform] = dst.Transform;

        foreach (var c in src.ComponentList)
        {
            // A destroyed component gets no map entry, so references to it still point at the
            // original.
            if (c.IsDestroyed) continue;
            var copy = ComponentTypeInfo.Get(c.GetType()).Create();
            dst.Attach(copy);
            s.Map[c] = copy;
            s.Pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.ChildList)
            if (!child.SceneObject.IsDestroyed) CloneNode(s, world, child.SceneObject, dst.Transform, template);
        return dst;
    }

    /// <summary>
    /// Values outside the copied hierarchy have no entry and come back unchanged.
    /// </summary>
    internal static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value is null) return null;
        return map.TryGetValue(value, out var mapped) ? mapped : value;
    }
}
