namespace Shoal.Engine;

/// <summary>
/// What the renderer draws in the current world: every camera, renderer, label and particle effect that is
/// enabled on an active scene object. Members join in OnEnable and leave in OnDisable; templates never join.
/// A new world starts with empty sets.
/// </summary>
public static class RenderRegistry
{
    static RenderRegistry() => EngineStatics.Register(Reset);

    /// <summary>In the order they were enabled (<see cref="Camera.Main"/> takes the first tagged one).</summary>
    public static RenderSet<Camera> Cameras { get; } = new(keepOrder: true);
    public static RenderSet<Renderer> Renderers { get; } = new(keepOrder: false);
    public static RenderSet<TextLabel> Labels { get; } = new(keepOrder: false);
    public static RenderSet<ParticleEffect> ParticleEffects { get; } = new(keepOrder: false);

    private static void Reset()
    {
        Cameras.Clear();
        Renderers.Clear();
        Labels.Clear();
        ParticleEffects.Clear();
    }
}
