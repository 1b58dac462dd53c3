using System.Numerics;

namespace Shoal.Engine;

/// <summary>The opaque mesh renderers of one <see cref="DrawKey"/> that a camera sees, in registry order. Pooled by the draw list.</summary>
public sealed class MeshDrawBatch
{
    private Matrix4x4[] _transforms = new Matrix4x4[16];
    private MeshRenderer[] _renderers = new MeshRenderer[16];

    public DrawKey Key { get; internal set; }
    public int Count { get; private set; }
    /// <summary>Local-to-world matrices (System.Numerics layout), one per renderer.</summary>
    public ReadOnlySpan<Matrix4x4> Transforms => _transforms.AsSpan(0, Count);
    public ReadOnlySpan<MeshRenderer> Renderers => _renderers.AsSpan(0, Count);

    internal void Add(MeshRenderer renderer, in Matrix4x4 transform)
    {
        if (Count == _transforms.Length)
        {
            Array.Resize(ref _transforms, Count * 2);
            Array.Resize(ref _renderers, Count * 2);
        }
        _renderers[Count] = renderer;
        _transforms[Count++] = transform;
    }

    internal void Clear()
    {
        Array.Clear(_renderers, 0, Count);  // no references kept while pooled
        Count = 0;
        Key = default;
    }
}
