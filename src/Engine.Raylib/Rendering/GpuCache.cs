namespace Shoal.Engine.Raylib;

/// <summary>
/// The GPU copies of engine meshes, textures and render textures that one renderer made. The engine objects keep
/// them in their BackendData; a copy made by another (disposed) renderer is replaced, and disposing the cache
/// frees everything it made.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private readonly List<GpuMesh> _meshes = new();
    private readonly List<GpuTexture> _textures = new();
    private readonly List<GpuRenderTarget> _targets = new();
    private bool _disposed;

    public GpuMesh GetMesh(Mesh mesh)
    {
        if (mesh.BackendData is GpuMesh gpu && gpu.Owner == this)
        {
            gpu.Refresh(mesh);
            return gpu;
        }
        gpu = GpuMesh.Create(this, mesh);
        _meshes.Add(gpu);
        mesh.BackendData = gpu;
        return gpu;
    }

    public GpuTexture GetTexture(Texture2D texture)
    {
        if (texture.BackendData is GpuTexture gpu && gpu.Owner == this)
        {
            gpu.Refresh(texture);
            return gpu;
        }
        gpu = GpuTexture.Create(this, texture);
        _textures.Add(gpu);
        texture.BackendData = gpu;
        return gpu;
    }

    public GpuRenderTarget GetTarget(RenderTexture texture)
    {
        if (texture.BackendData is GpuRenderTarget gpu && gpu.Owner == this && gpu.Width == texture.Width && gpu.Height == texture.Height)
            return gpu;
        if (texture.BackendData is GpuRenderTarget old && old.Owner == this)
        {
            old.Release();
            _targets.Remove(old);
        }
        gpu = new GpuRenderTarget(this, texture);
        _targets.Add(gpu);
        texture.BackendData = gpu;
        return gpu;
    }

    /// <summary>The target already made for <paramref name="texture"/> by this cache, or null.</summary>
    public GpuRenderTarget? FindTarget(RenderTexture texture)
        => texture.BackendData is GpuRenderTarget gpu && gpu.Owner == this ? gpu : null;

    /// <summary>Frees the GPU copies of engine objects that were garbage-collected. Allocation-free.</summary>
    public void Sweep()
    {
        for (int i = _meshes.Count - 1; i >= 0; i--)
            if (!_meshes[i].Source.TryGetTarget(out _)) { _meshes[i].Release(); RemoveAt(_meshes, i); }
        for (int i = _textures.Count - 1; i >= 0; i--)
            if (!_textures[i].Source.TryGetTarget(out _)) { _textures[i].Release(); RemoveAt(_textures, i); }
        for (int i = _targets.Count - 1; i >= 0; i--)
            if (!_targets[i].Source.TryGetTarget(out _)) { _targets[i].Release(); RemoveAt(_targets, i); }
    }

    private static void RemoveAt<T>(List<T> list, int i)
    {
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var m in _meshes) m.Release();
        foreach (var t in _textures) t.Release();
        foreach (var t in _targets) t.Release();
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
    }
}
