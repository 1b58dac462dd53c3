using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>
/// Draws the mesh renderers one camera sees. Opaque renderers are grouped by <see cref="BatchKey"/> and each
/// group is one instanced draw; see-through ones (alpha below 1) follow, back to front, with neighbours that
/// share a key merged into one draw. Without batching every object is its own draw (for measurements).
/// Steady state allocates nothing: groups, their arrays and the sort list are reused.
/// </summary>
internal sealed unsafe class MeshPass
{
    private const int CullFront = 0, CullBack = 1;
    private const int FlushTriangles = 3200;  // about 100 fish of 32; 64 to 128 fish measured best for 600

    private static readonly Comparison<TransparentDraw> BackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly GpuCache _cache;
    private readonly LitShaders _shaders;
    private readonly Dictionary<BatchKey, MeshBatch> _lookup = new();
    private readonly List<MeshBatch> _opaque = new();
    private readonly Stack<MeshBatch> _pool = new();
    private readonly List<TransparentDraw> _transparent = new();
    private readonly MeshBatch _run = new();
    private int _sinceFlush;

    public MeshPass(GpuCache cache, LitShaders shaders)
    {
        _cache = cache;
        _shaders = shaders;
    }

    /// <summary>Sorts what <paramref name="camera"/> sees into groups and the back-to-front list.</summary>
    public void Collect(Camera camera, in CameraMatrices view, FrameCounters counters)
    {
        Reset();
        var renderers = RenderRegistry.Renderers.AsSpan();
        for (int i = 0; i < renderers.Length; i++)
        {
            if (renderers[i] is not MeshRenderer r || r.Mesh is not { } mesh) continue;
            if (!camera.Draws(r.SceneObject.Layer)) continue;
            var material = r.DrawnMaterial;
            var color = material?.Color ?? Rgba.White;
            if (color.A <= 0f) continue;
            var gpu = _cache.GetMesh(mesh);
            if (!gpu.HasGeometry) continue;

            var world = r.Transform.LocalToWorldMatrix;
            var center = Vector3.Transform(gpu.BoundsCenter, world);
            float scale = MathF.Sqrt(MathF.Max(
                MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                          world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
                world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
            if (!view.SphereVisible(center, gpu.BoundsRadius * scale))
            {
                counters.MeshesCulled++;
                continue;
            }

            var key = new BatchKey(gpu, ColorBytes.From(color), material?.Unlit ?? false, world.GetDeterminant() < 0f);
            var transform = Matrix4x4.Transpose(world);  // raylib keeps translation in the fourth column
            if (color.A < 1f)
            {
                _transparent.Add(new TransparentDraw { Key = key, Transform = transform, Depth = view.Depth(center) });
                continue;
            }
            if (!_lookup.TryGetValue(key, out var batch))
            {
                batch = _pool.Count > 0 ? _pool.Pop() : new MeshBatch();
                batch.Key = key;
                batch.Count = 0;
                _lookup.Add(key, batch);
                _opaque.Add(batch);
            }
            batch.Add(transform);
        }
    }

    public void DrawOpaque(bool batching, FrameCounters counters)
    {
        for (int i = 0; i < _opaque.Count; i++) Draw(_opaque[i], batching, counters);
    }

    /// <summary>Draws the see-through objects without writing depth, so they never hide one another.</summary>
    public void DrawTransparent(bool batching, FrameCounters counters)
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(BackToFront);
        Rlgl.DisableDepthMask();
        int i = 0;
        while (i < _transparent.Count)
        {
            var key = _transparent[i].Key;
            _run.Key = key;
            _run.Count = 0;
            do _run.Add(_transparent[i++].Transform);
            while (batching && i < _transparent.Count && _transparent[i].Key.Equals(key));
            Draw(_run, batching, counters);
        }
        Rlgl.EnableDepthMask();
    }

    private void Draw(MeshBatch batch, bool batching, FrameCounters counters)
    {
        var key = batch.Key;
        bool instanced = batching && batch.Count > 1;
        _shaders.SetUnlit(instanced, key.Unlit);
        _shaders.SetColor(instanced, key.Color.ToColor());
        if (key.Mirrored) Rlgl.SetCullFace(CullFront);
        if (instanced)
        {
            fixed (Matrix4x4* p = batch.Transforms)
            {
                int start = 0, triangles = key.Mesh.Mesh.TriangleCount;
                while (start < batch.Count)
                {
                    // the instanced program even for a last single one: its colour is the one set
                    int room = Math.Max(1, (FlushTriangles - _sinceFlush + triangles - 1) / Math.Max(1, triangles));
                    int n = Math.Min(room, batch.Count - start);
                    RL.DrawMeshInstanced(key.Mesh.Mesh, _shaders.Instanced, p + start, n);
                    counters.MeshDrawCalls++;
                    start += n;
                    Drawn(n * triangles);
                }
            }
        }
        else
        {
            for (int k = 0; k < batch.Count; k++)
            {
                RL.DrawMesh(key.Mesh.Mesh, _shaders.Single, batch.Transforms[k]);
                Drawn(key.Mesh.Mesh.TriangleCount);
            }
            counters.MeshDrawCalls += batch.Count;
        }
        counters.MeshesDrawn += batch.Count;
        if (key.Mirrored) Rlgl.SetCullFace(CullBack);
    }

    /// <summary>
    /// Counts drawn triangles and flushes every <see cref="FlushTriangles"/>: software OpenGL then fills the
    /// pixels of the draws so far on its threads while this thread runs the next draws' vertices.
    /// </summary>
    private void Drawn(int triangles)
    {
        _sinceFlush += triangles;
        if (_sinceFlush < FlushTriangles) return;
        _sinceFlush = 0;
        GlCalls.Flush();
    }

    private void Reset()
    {
        _sinceFlush = 0;
        for (int i = 0; i < _opaque.Count; i++)
        {
            _opaque[i].Key = default;  // drop the mesh reference while pooled
            _pool.Push(_opaque[i]);
        }
        _opaque.Clear();
        _lookup.Clear();
        _transparent.Clear();
    }
}
