using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>
/// Submits the meshes of a <see cref="CameraDrawList"/>: each opaque batch is one instanced draw; the see-through
/// ones follow in the list's back-to-front order, neighbours that share a key merged into one draw. Without
/// batching every object is its own draw (for measurements). Steady state allocates nothing.
/// </summary>
internal sealed unsafe class MeshPass
{
    private const int CullFront = 0, CullBack = 1;

    private readonly GpuCache _cache;
    private readonly LitShaders _shaders;
    private Matrix4x4[] _transforms = new Matrix4x4[64];  // raylib's layout: translation in the fourth column
    private int _sinceFlush;
    private CameraMatrices _view;

    public MeshPass(GpuCache cache, LitShaders shaders)
    {
        _cache = cache;
        _shaders = shaders;
    }

    /// <summary>Triangles between flushes within the pass; 0 flushes none.</summary>
    public int FlushTriangles { get; set; }

    public void DrawOpaque(CameraDrawList list, bool batching, FrameCounters counters)
    {
        _sinceFlush = 0;
        _view = list.View;
        var batches = list.Opaque;
        for (int i = 0; i < batches.Length; i++)
        {
            var transforms = batches[i].Transforms;
            Reserve(transforms.Length);
            for (int k = 0; k < transforms.Length; k++) _transforms[k] = Matrix4x4.Transpose(transforms[k]);
            Draw(batches[i].Key, transforms.Length, batching, counters);
        }
        counters.MeshesCulled += list.Culled;
    }

    /// <summary>Draws the see-through objects without writing depth, so they never hide one another.</summary>
    public void DrawTransparent(CameraDrawList list, bool batching, FrameCounters counters)
    {
        var draws = list.Transparent;
        if (draws.Length == 0) return;
        _view = list.View;
        Rlgl.DisableDepthMask();
        int i = 0;
        while (i < draws.Length)
        {
            var key = draws[i].Key;
            int n = 0;
            do
            {
                Reserve(n + 1);
                _transforms[n++] = Matrix4x4.Transpose(draws[i++].Transform);
            }
            while (batching && i < draws.Length && draws[i].Key.Equals(key));
            Draw(key, n, batching, counters);
        }
        Rlgl.EnableDepthMask();
    }

    private void Reserve(int count)
    {
        if (_transforms.Length < count) Array.Resize(ref _transforms, Math.Max(count, _transforms.Length * 2));
    }

    /// <summary>Draws the first <paramref name="count"/> transforms of the scratch array with <paramref name="key"/>.</summary>
    private void Draw(in DrawKey key, int count, bool batching, FrameCounters counters)
    {
        var gpu = _cache.GetMesh(key.Mesh);
        if (!gpu.HasGeometry) return;
        if (key.Texture is not null && gpu.HasUv && TextureOf(key, out uint textureId, out var uvMap))
        {
            DrawTextured(key, gpu, count, textureId, uvMap, counters);
            return;
        }
        if (gpu.Chunks.Length > 0)
        {
            DrawChunks(key, gpu, count, counters);
            return;
        }
        bool instanced = batching && count > 1;
        bool flat = gpu.Flat;
        _shaders.SetUnlit(instanced, flat, key.Unlit);
        _shaders.SetColor(instanced, flat, ColorBytes.FromPacked(key.Color).ToColor());
        if (key.Mirrored) Rlgl.SetCullFace(CullFront);
        int triangles = gpu.Mesh.TriangleCount;
        if (instanced)
        {
            fixed (Matrix4x4* p = _transforms)
            {
                int start = 0;
                while (start < count)
                {
                    // the instanced program even for a last single one: its colour is the one set
                    int room = FlushTriangles <= 0 ? count - start
                        : Math.Max(1, (FlushTriangles - _sinceFlush + triangles - 1) / Math.Max(1, triangles));
                    int n = Math.Min(room, count - start);
                    RL.DrawMeshInstanced(gpu.Mesh, _shaders.Instanced(flat), p + start, n);
                    counters.MeshDrawCalls++;
                    start += n;
                    Drawn(n * triangles);
                }
            }
        }
        else
        {
            for (int k = 0; k < count; k++)
            {
                RL.DrawMesh(gpu.Mesh, _shaders.Single(flat), _transforms[k]);
                Drawn(triangles);
            }
            counters.MeshDrawCalls += count;
        }
        counters.MeshesDrawn += count;
        counters.MeshVertices += count * gpu.Mesh.VertexCount;
        if (key.Mirrored) Rlgl.SetCullFace(CullBack);
    }

    /// <summary>A big mesh chunk by chunk, each object's chunks outside the view left out.</summary>
    private void DrawChunks(in DrawKey key, GpuMesh gpu, int count, FrameCounters counters)
    {
        bool flat = gpu.Flat;
        _shaders.SetUnlit(false, flat, key.Unlit);
        _shaders.SetColor(false, flat, ColorBytes.FromPacked(key.Color).ToColor());
        if (key.Mirrored) Rlgl.SetCullFace(CullFront);
        var chunks = gpu.Chunks;
        for (int k = 0; k < count; k++)
        {
            var world = Matrix4x4.Transpose(_transforms[k]);
            float scale = MathF.Sqrt(MathF.Max(
                MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                          world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
                world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
            for (int c = 0; c < chunks.Length; c++)
            {
                ref readonly var chunk = ref chunks[c];
                if (!_view.SphereVisible(Vector3.Transform(chunk.Center, world), chunk.Radius * scale)) continue;
                RL.DrawMesh(chunk.Mesh, _shaders.Single(flat), _transforms[k]);
                counters.MeshDrawCalls++;
                counters.MeshVertices += chunk.Mesh.VertexCount;
                Drawn(chunk.Mesh.TriangleCount);
            }
        }
        counters.MeshesDrawn += count;
        if (key.Mirrored) Rlgl.SetCullFace(CullBack);
    }

    /// <summary>
    /// The GPU texture behind the key's texture and how mesh coordinates map onto it; false for a render texture
    /// no camera has drawn into yet (the surface then shows its colour alone).
    /// </summary>
    private bool TextureOf(in DrawKey key, out uint textureId, out Vector4 uvMap)
    {
        var scale = key.TextureScale;
        switch (key.Texture)
        {
            case Shoal.Engine.Texture2D t:
                textureId = _cache.GetTexture(t).Texture.Id;
                // uploaded top row first: t counts from the top
                uvMap = new Vector4(scale.X, -scale.Y, 0f, 1f);
                return true;
            case RenderTexture r when _cache.FindTarget(r) is { HasContent: true } target:
                // drawn by OpenGL, bottom row first: t counts from the bottom as v does
                textureId = target.Target.Texture.Id;
                uvMap = new Vector4(scale.X, scale.Y, 0f, 0f);
                return true;
            default:
                textureId = 0;
                uvMap = default;
                return false;
        }
    }

    /// <summary>Textured surfaces are few (pictures, mirrors): one draw each with the textured program.</summary>
    private void DrawTextured(in DrawKey key, GpuMesh gpu, int count, uint textureId, Vector4 uvMap, FrameCounters counters)
    {
        _shaders.SetTextured(textureId, uvMap, ColorBytes.FromPacked(key.Color).ToColor(), key.Unlit);
        if (key.Mirrored) Rlgl.SetCullFace(CullFront);
        for (int k = 0; k < count; k++)
        {
            RL.DrawMesh(gpu.Mesh, _shaders.Textured, _transforms[k]);
            Drawn(gpu.Mesh.TriangleCount);
        }
        counters.MeshDrawCalls += count;
        counters.MeshesDrawn += count;
        counters.MeshVertices += count * gpu.Mesh.VertexCount;
        if (key.Mirrored) Rlgl.SetCullFace(CullBack);
    }

    /// <summary>
    /// Counts drawn triangles and flushes every <see cref="FlushTriangles"/>: software OpenGL then fills the
    /// pixels of the draws so far on its threads while this thread runs the next draws' vertices.
    /// </summary>
    private void Drawn(int triangles)
    {
        if (FlushTriangles <= 0) return;
        _sinceFlush += triangles;
        if (_sinceFlush < FlushTriangles) return;
        _sinceFlush = 0;
        GlCalls.Flush();
    }
}
