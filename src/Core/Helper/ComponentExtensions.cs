using Shoal.Engine;

namespace Torvel.Core.Helper;

/// <summary>
/// Searches and bulk settings over a scene object's subtree (the object and its descendants, depth first,
/// parents before children), and bulk operations on animators and particle effects.
/// </summary>
public static class ComponentExtensions
{
    /// <summary>The first object of the subtree named exactly <paramref name="name"/>; null when none.</summary>
    public static SceneObject? FindDeep(this Component self, string name, bool includeInactive = false)
        => FindDeep(self.SceneObject, name, includeInactive);

    public static SceneObject? FindDeep(this SceneObject self, string name, bool includeInactive = false)
    {
        if (!includeInactive && !self.ActiveInHierarchy) return null;
        return Find(self, name, includeInactive);

        static SceneObject? Find(SceneObject node, string name, bool includeInactive)
        {
            if (!includeInactive && !node.ActiveSelf) return null;
            if (node.Name == name) return node;
            foreach (var child in node.Transform.Children)
            {
                var found = Find(child.SceneObject, name, includeInactive);
                if (found is not null) return found;
            }
            return null;
        }
    }

    /// <summary>
    /// The materials of every renderer in the subtree: shared ones when <paramref name="sharedMaterial"/>,
    /// otherwise each renderer's own instance.
    /// </summary>
    public static List<Material> FindMaterials(this Component self, bool includeInactive = false, bool sharedMaterial = false)
    {
        var result = new List<Material>();
        foreach (var renderer in self.SceneObject.GetComponentsInChildren<Renderer>(includeInactive))
        {
            var materials = sharedMaterial ? renderer.SharedMaterials : renderer.Materials;
            foreach (var m in materials)
                if (m is not null) result.Add(m);
        }
        return result;
    }

    /// <summary>Sets the layer named <paramref name="layerName"/> on the subtree, except objects whose layer's name is ignored.</summary>
    public static void SetLayer(this Component self, string layerName, bool includeInactive = true, IList<string>? ignoreLayerName = null)
        => SetLayer(self.SceneObject, layerName, includeInactive, ignoreLayerName);

    public static void SetLayer(this SceneObject self, string layerName, bool includeInactive = true, IList<string>? ignoreLayerName = null)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0) throw new ArgumentException($"There is no layer named '{layerName}'; name it with LayerMask.SetLayerName first.", nameof(layerName));
        foreach (var node in Subtree(self, includeInactive))
        {
            if (ignoreLayerName is not null && ignoreLayerName.Contains(LayerMask.LayerToName(node.Layer))) continue;
            node.Layer = layer;
        }
    }

    /// <summary>Sets the tag on the subtree, except objects whose current tag is ignored.</summary>
    public static void SetTag(this Component self, string tagName, bool includeInactive = true, IList<string>? ignoreTagName = null)
        => SetTag(self.SceneObject, tagName, includeInactive, ignoreTagName);

    public static void SetTag(this SceneObject self, string tagName, bool includeInactive = true, IList<string>? ignoreTagName = null)
    {
        foreach (var node in Subtree(self, includeInactive))
        {
            if (ignoreTagName is not null && ignoreTagName.Contains(node.Tag)) continue;
            node.Tag = tagName;
        }
    }

    private static List<SceneObject> Subtree(SceneObject root, bool includeInactive)
    {
        var result = new List<SceneObject>();
        if (includeInactive || root.ActiveInHierarchy) Walk(root);
        return result;

        void Walk(SceneObject node)
        {
            if (!includeInactive && !node.ActiveSelf) return;
            result.Add(node);
            foreach (var child in node.Transform.Children) Walk(child.SceneObject);
        }
    }

    /// <summary>True when the animator's controller declares a parameter named exactly <paramref name="paramName"/>.</summary>
    public static bool HasParameter(this Animator animator, string paramName) => animator.HasParameter(paramName);

    private static bool Ready(Animator? a) => a is not null && !a.IsDestroyed && a.IsActiveAndEnabled;

    private static bool ReadyWith(Animator? a, string key) => Ready(a) && a!.HasController && a.HasParameter(key);

    public static List<Animator> SetBool(this List<Animator> source, string key, bool result)
    {
        foreach (var a in source) if (ReadyWith(a, key)) a.SetBool(key, result);
        return source;
    }

    public static List<Animator> SetTrigger(this List<Animator> source, string key)
    {
        foreach (var a in source) if (ReadyWith(a, key)) a.SetTrigger(key);
        return source;
    }

    public static List<Animator> ResetTrigger(this List<Animator> source, string key)
    {
        foreach (var a in source) if (ReadyWith(a, key)) a.ResetTrigger(key);
        return source;
    }

    public static List<Animator> SetFloat(this List<Animator> source, string key, float value)
    {
        foreach (var a in source) if (ReadyWith(a, key)) a.SetFloat(key, value);
        return source;
    }

    public static List<Animator> SetSpeed(this List<Animator> source, float speed)
    {
        foreach (var a in source) if (Ready(a)) a.Speed = speed;
        return source;
    }

    public static List<Animator> PlayBackTime(this List<Animator> source, float time)
    {
        foreach (var a in source) if (Ready(a)) a.PlaybackTime = time;
        return source;
    }

    /// <summary>Plays <paramref name="stateName"/> on layer 0 from <paramref name="time"/> on every animator with a controller, active or not.</summary>
    public static List<Animator> PlayAtTime(this List<Animator> source, string stateName, float time)
    {
        foreach (var a in source)
            if (a is not null && !a.IsDestroyed && a.HasController) a.Play(stateName, 0, time);
        return source;
    }

    /// <summary>Pauses (true) or plays (false) every effect together with its child effects.</summary>
    public static List<ParticleEffect> SetPause(this List<ParticleEffect> source, bool isPause)
    {
        foreach (var p in source)
        {
            if (p is null || p.IsDestroyed) continue;
            if (isPause) p.Pause(withChildren: true);
            else p.Play(withChildren: true);
        }
        return source;
    }
}
