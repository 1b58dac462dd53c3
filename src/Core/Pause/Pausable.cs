using Shoal.Engine;

namespace Torvel.Core;

/// <summary>
/// Freezes and resumes everything under its scene object: awake rigid bodies (velocities kept), enabled script
/// components, animators and particle effects. Flip <see cref="pausing"/>; the change is applied in this
/// component's next frame update, so flipping it back within a frame does nothing. Only what was found at the
/// pause is resumed: what was already asleep or disabled stays so, and objects created during a pause run.
/// </summary>
public sealed class Pausable : Behaviour
{
    public bool pausing;
    /// <summary>Objects whose own components keep running; their children are still paused unless listed too.</summary>
    [Serialized] public SceneObject[] ignoreSceneObjects = Array.Empty<SceneObject>();
    private bool prevPausing;
    private RigidbodyVelocity[] rigidbodyVelocities = Array.Empty<RigidbodyVelocity>();
    private Rigidbody[] pausingRigidbodies = Array.Empty<Rigidbody>();
    private Behaviour[] pausingComponents = Array.Empty<Behaviour>();
    private Animator[] animators = Array.Empty<Animator>();
    private ParticleEffect[] particles = Array.Empty<ParticleEffect>();

    protected override void Update()
    {
        if (pausing == prevPausing) return;
        if (pausing) Pause();
        else Resume();
        prevPausing = pausing;
    }

    /// <summary>Disables (true) or enables (false) every present animator of <paramref name="source"/>; null does nothing.</summary>
    public static void PauseAnimators(Animator?[]? source, bool isPause)
    {
        if (source is null) return;
        foreach (var a in source)
            if (Alive(a)) a.Enabled = !isPause;
    }

    /// <summary>Pauses (true) or plays (false) every particle effect of <paramref name="source"/> with its children; null does nothing.</summary>
    public static void PauseParticles(ParticleEffect?[]? source, bool isPause)
    {
        if (source is null) return;
        foreach (var p in source)
        {
            if (!Alive(p)) continue;
            if (isPause) p.Pause(withChildren: true);
            else p.Play(withChildren: true);
        }
    }

    private void Pause()
    {
        var bodies = new List<Rigidbody>();
        foreach (var body in SceneObject.GetComponentsInChildren<Rigidbody>())
            if (!body.IsSleeping && !Ignored(body)) bodies.Add(body);
        pausingRigidbodies = bodies.ToArray();
        rigidbodyVelocities = new RigidbodyVelocity[pausingRigidbodies.Length];
        for (int i = 0; i < pausingRigidbodies.Length; i++)
        {
            rigidbodyVelocities[i] = new RigidbodyVelocity(pausingRigidbodies[i]);
            pausingRigidbodies[i].Sleep();
        }

        var scripts = new List<Behaviour>();
        foreach (var b in SceneObject.GetComponentsInChildren<Behaviour>())
            if (b != this && IsScript(b) && b.Enabled && !Ignored(b)) scripts.Add(b);
        pausingComponents = scripts.ToArray();
        foreach (var b in pausingComponents) b.Enabled = false;

        animators = SceneObject.GetComponentsInChildren<Animator>().ToArray();
        particles = SceneObject.GetComponentsInChildren<ParticleEffect>().ToArray();
        PauseAnimators(animators, true);
        PauseParticles(particles, true);
    }

    private void Resume()
    {
        for (int i = 0; i < pausingRigidbodies.Length; i++)
        {
            var body = pausingRigidbodies[i];
            if (!Alive(body)) continue;
            body.WakeUp();
            body.Velocity = rigidbodyVelocities[i].velocity;
            body.AngularVelocity = rigidbodyVelocities[i].angularVeloccity;
        }
        foreach (var b in pausingComponents)
            if (Alive(b)) b.Enabled = true;
        PauseAnimators(animators, false);
        PauseParticles(particles, false);
    }

    // script components are the game's and the framework's behaviours, not the engine's own parts
    private static bool IsScript(Behaviour b) => b.GetType().Assembly != typeof(Behaviour).Assembly;

    private bool Ignored(Component c) => Array.IndexOf(ignoreSceneObjects, c.SceneObject) >= 0;
}
