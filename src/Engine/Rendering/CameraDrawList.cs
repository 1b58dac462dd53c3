using System.Runtime.InteropServices;

namespace Shoal.Engine;

/// <summary>
/// What one camera draws in one picture, in submission order: <see cref="Opaque"/> batches, then
/// <see cref="Transparent"/> meshes back to front (written without depth), then <see cref="Labels"/>,
/// <see cref="Particles"/> and <see cref="WorldUi"/> blended over the scene, depth-tested. Culling is done: every
/// entry is visible to the camera (its layer drawn, inside the view volume, not fully transparent).
/// Owned and reused by the world: read it during the frame it was built in.
/// </summary>
public sealed class CameraDrawList
{
    internal readonly List<MeshDrawBatch> OpaqueList = new();
    internal readonly List<TransparentMeshDraw> TransparentList = new();
    internal readonly List<LabelDraw> LabelList = new();
    internal readonly List<ParticleEffect> ParticleList = new();
    internal readonly List<UiDraw> WorldUiList = new();

    public Camera Camera { get; internal set; } = null!;
    public CameraMatrices View { get; internal set; }
    /// <summary>Picture size in pixels: the target texture's, else the window's.</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>Mesh renderers left out because they lie outside the view volume.</summary>
    public int Culled { get; internal set; }

    public ReadOnlySpan<MeshDrawBatch> Opaque => CollectionsMarshal.AsSpan(OpaqueList);
    /// <summary>Back to front (greatest depth first).</summary>
    public ReadOnlySpan<TransparentMeshDraw> Transparent => CollectionsMarshal.AsSpan(TransparentList);
    public ReadOnlySpan<LabelDraw> Labels => CollectionsMarshal.AsSpan(LabelList);
    public ReadOnlySpan<ParticleEffect> Particles => CollectionsMarshal.AsSpan(ParticleList);
    /// <summary>Graphics of world-space canvases, in the UI's order.</summary>
    public ReadOnlySpan<UiDraw> WorldUi => CollectionsMarshal.AsSpan(WorldUiList);
}
