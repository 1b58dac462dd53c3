using System.Numerics;
using Shoal.Engine;

namespace Project;

/// <summary>Small pieces the 3D templates are assembled from.</summary>
internal static class ContentParts
{
    /// <summary>A new node under <paramref name="parent"/> at <paramref name="position"/> in its space.</summary>
    public static SceneObject Child(string name, Transform parent, Vector3 position)
    {
        var node = new SceneObject(name);
        node.Transform.SetParent(parent, false);
        node.Transform.LocalPosition = position;
        return node;
    }

    /// <summary>Draws <paramref name="mesh"/> with <paramref name="material"/> on <paramref name="node"/>.</summary>
    public static MeshRenderer Model(SceneObject node, Mesh mesh, Material material)
    {
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}
