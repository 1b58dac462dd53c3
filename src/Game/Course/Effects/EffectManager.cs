using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Course;

/// <summary>
/// Spawns the one-shot particle effects of the game. One per application: a newly created manager destroys the
/// previous one at once, becomes <see cref="Instance"/> and survives scene changes. Every spawner instantiates
/// its template with no parent at a world position and returns it; the effect templates destroy themselves when
/// they have finished playing.
/// </summary>
public sealed class EffectManager : Behaviour
{
    public const string TemplatePath = "Prefabs/Effects/EffectManager";

    /// <summary>The current world's live manager.</summary>
    public static EffectManager? Instance => World.Current.Services.TryGet<EffectManager>(out var live) ? live : null;

    [Serialized] public ParticleEffect? coinEffect;
    [Serialized] public ParticleEffect? confettiEffect;
    [Serialized] public ParticleEffect? dirtyCloud;
    [Serialized] public ParticleEffect? puffCloud;
    [Serialized] public ParticleEffect? dieSplash;
    [Serialized] public ParticleEffect? explode;

    public static EffectManager Create(Transform? parent)
    {
        var template = Templates.Load<EffectManager>(TemplatePath);
        return Instantiate(template, parent);
    }

    protected override void Awake()
    {
        var services = SceneObject.World.Services;
        if (services.TryGet<EffectManager>(out var previous) && Alive(previous) && previous != this) DestroyImmediate(previous.SceneObject);
        services.Set(this);
        DontDestroyOnLoad(SceneObject);
    }

    /// <summary>Win confetti.</summary>
    public ParticleEffect CreateConfettiEffect(Vector3 position) => Spawn(confettiEffect, nameof(confettiEffect), position);

    /// <summary>The puff where a gate disappears.</summary>
    public ParticleEffect CreatePuffCloud(Vector3 position) => Spawn(puffCloud, nameof(puffCloud), position);

    /// <summary>The splash of a dying fish.</summary>
    public ParticleEffect CreateDieSplash(Vector3 position) => Spawn(dieSplash, nameof(dieSplash), position);

    /// <summary>A mine going off.</summary>
    public ParticleEffect CreateExplode(Vector3 position) => Spawn(explode, nameof(explode), position);

    private ParticleEffect Spawn(ParticleEffect? template, string field, Vector3 position)
    {
        if (template is null)
            throw new InvalidOperationException($"The effect manager '{Name}' has no {field} template: set it on {TemplatePath}.");
        var effect = Instantiate(template);
        effect.Transform.Position = position;
        return effect;
    }
}
