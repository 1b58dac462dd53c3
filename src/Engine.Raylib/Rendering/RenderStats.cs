namespace Shoal.Engine.Raylib;

/// <summary>What one <see cref="RaylibRenderer.Render"/> or <see cref="RaylibRenderer.RenderCamera"/> call drew.</summary>
public readonly record struct RenderStats(
    int Cameras,
    int MeshDrawCalls,
    int MeshesDrawn,
    int MeshesCulled,
    int Labels,
    int Particles,
    int UiGraphics)
{
    /// <summary>Overlay fills over the whole window laid over the scaled-up scene as it was drawn instead of blended over every pixel.</summary>
    public int FillsFolded { get; init; }

    /// <summary>Vertices the meshes sent through the vertex stage, once per instance: a mesh's shared corners count once.</summary>
    public int MeshVertices { get; init; }
}
