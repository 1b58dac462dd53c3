using System.Numerics;

namespace Shoal.Engine.Raylib;

/// <summary>Transforms (in raylib's matrix layout) of the instances that share one <see cref="BatchKey"/>. Pooled: the array only grows.</summary>
internal sealed class MeshBatch
{
    public BatchKey Key;
    public Matrix4x4[] Transforms = new Matrix4x4[16];
    public int Count;

    public void Add(in Matrix4x4 transform)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = transform;
    }
}
