namespace Shoal.Engine;

/// <summary>
/// What a world draws: every camera, renderer, label and particle effect that is enabled on an active scene object
/// of that world, and the active render texture. Members join in OnEnable and leave in OnDisable; templates never
/// join. Each world has its own (<see cref="World.Rendering"/>), so a new world starts with empty sets.
/// </summary>
public sealed class RenderRegistry
{
    internal RenderRegistry(World world) => Builder = new DrawListBuilder(world, this);

    /// <summary>In the order they were enabled (<see cref="Camera.Main"/> takes the first tagged one).</summary>
    public RenderSet<Camera> Cameras { get; } = new(keepOrder: true);
    public RenderSet<Renderer> Renderers { get; } = new(keepOrder: false);
    public RenderSet<TextLabel> Labels { get; } = new(keepOrder: false);
    public RenderSet<ParticleEffect> ParticleEffects { get; } = new(keepOrder: false);

    /// <summary>The texture <see cref="Texture2D.ReadPixels()"/> reads from (<see cref="RenderTexture.Active"/>); null in a new world.</summary>
    public RenderTexture? ActiveTexture { get; set; }

    internal DrawListBuilder Builder { get; }
}
