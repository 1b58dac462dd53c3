/*
 * Gives the resource store factories for the particle effects, the effect manager, the coin and
 * the coin creator, each under a template path. Every effect builder starts from OneShot, which
 * sets up a self-ending burst, and then adds its own shape, motion and colours. The manager's and
 * the creator's factories load the other templates back from the same store by path, so those
 * paths must be registered before either factory runs; Register does so first. The builders share
 * no state beyond the constants, and each call makes new nodes.
 */
using System.Numerics;
using Project.Game.Course;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The effect manager with its one-shot particle effects (each destroys itself once played out), and the coin
/// with its creator. The effects are templates of their own, which the manager's template refers to.
/// </summary>
public static class EffectContent
{
    public const string ConfettiPath = "Prefabs/Effects/Confetti";
    public const string PuffCloudPath = "Prefabs/Effects/PuffCloud";
    public const string DieSplashPath = "Prefabs/Effects/DieSplash";
    public const string ExplodePath = "Prefabs/Effects/Explode";
    public const string CoinSparklePath = "Prefabs/Effects/CoinSparkle";
    public const string DirtyCloudPath = "Prefabs/Effects/DirtyCloud";
    public const string CoinPath = "Prefabs/Game/Coin";

    /// <summary>
    /// Degrees about X: turning by -90 carries +Z, (0, 0, 1), to +Y, (0, 1, 0).
    /// </summary>
    private static readonly Vector3 PointUp = new(-90f, 0f, 0f);   // turns a cone's forward axis to world up

    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(ConfettiPath, Confetti);
        store.RegisterTemplate(PuffCloudPath, PuffCloud);
        store.RegisterTemplate(DieSplashPath, DieSplash);
        store.RegisterTemplate(ExplodePath, Explode);
        store.RegisterTemplate(CoinSparklePath, CoinSparkle);
        store.RegisterTemplate(DirtyCloudPath, DirtyCloud);
        // The factory keeps hold of the store, since the manager needs live references to the six
        // effects registered above it. Registering it ahead of them would work only for as long as
        // nothing built it in between.
        store.RegisterTemplate(EffectManager.TemplatePath, () =>
        {
            var node = new SceneObject("EffectManager");
            var manager = node.AddComponent<EffectManager>();
            manager.coinEffect = Load(store, CoinSparklePath);
            manager.confettiEffect = Load(store, ConfettiPath);
            manager.dirtyCloud = Load(store, DirtyCloudPath);
            manager.puffCloud = Load(store, PuffCloudPath);
            manager.dieSplash = Load(store, DieSplashPath);
            manager.explode = Load(store, ExplodePath);
            return node;
        });
        store.RegisterTemplate(CoinPath, BuildCoin);
        store.RegisterTemplate(CoinCreator.TemplatePath, () =>
        {
            var node = new SceneObject("CoinCreator");
            var creator = node.AddComponent<CoinCreator>();
            // The creator refers to the coin's template by its Coin component, so the coin's
            // builder must keep that component on what it returns.
            creator.coinTemplate = Templates.Load<Coin>(store, CoinPath);
            return node;
        });
    }

    private static ParticleEffect Load(ResourceStore store, string path)
        => Templates.Load<ParticleEffect>(store, path);

    /// <summary>A one-shot burst that plays on creation and destroys its object when its particles are gone.</summary>
    private static ParticleEffect OneShot(string name, Vector3 euler, int burst, float duration = 0.2f)
    {
        var node = new SceneObject(name);
        node.Transform.LocalEulerAngles = euler;
        var e = node.AddComponent<ParticleEffect>();
        e.Duration = duration;
        e.Loop = false;
        e.EmissionRate = 0f;
        e.BurstCount = burst;
        e.MaxParticles = Math.Max(burst, 1);
        e.PlayOnAwake = true;
        e.StopAction = ParticleStopAction.Destroy;
        return e;
    }

    /// <summary>
    /// A piece shot straight up at 13 climbs for 13 / 7, about 1.9 seconds, to some 12 units; one
    /// at 7 turns after 1 second at 3.5 units. Lifetimes of 1.6 to 2.6 seconds therefore let the
    /// slower pieces flutter back down. Raising the speed without the lifetime would make more
    /// vanish while still rising.
    /// </summary>
    private static SceneObject Confetti()
    {
        var e = OneShot("Confetti", PointUp, burst: 150, duration: 0.5f);
        e.Shape = ParticleShape.Cone;
        e.ShapeAngle = 40f;
        e.ShapeRadius = 1f;
        e.StartSpeed = new FloatRange(7f, 13f);
        e.StartLifetime = new FloatRange(1.6f, 2.6f);
        e.StartSize = new FloatRange(0.15f, 0.3f);
        e.Gravity = new Vector3(0f, -7f, 0f);
        e.ColorPalette =
        [
            new Rgba(1f, 0.27f, 0.33f), new Rgba(1f, 0.8f, 0.15f), new Rgba(0.25f, 0.85f, 0.4f),
            new Rgba(0.2f, 0.6f, 1f), new Rgba(0.8f, 0.35f, 1f), new Rgba(1f, 0.55f, 0.15f),
        ];
        return e.SceneObject;
    }

    /// <summary>
    /// The puffs swell as they fade, from 0.6 to 1 at birth to about 1.1 to 1.8 at the end, and the
    /// upward gravity makes them drift up.
    /// </summary>
    private static SceneObject PuffCloud()
    {
        var e = OneShot("PuffCloud", Vector3.Zero, burst: 18);
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.6f;
        e.StartSpeed = new FloatRange(0.8f, 2.2f);
        e.StartLifetime = new FloatRange(0.45f, 0.8f);
        e.StartSize = new FloatRange(0.6f, 1f);
        e.EndSizeFactor = 1.8f;
        e.FadeOut = true;
        e.Gravity = new Vector3(0f, 0.6f, 0f);
        e.ColorPalette = [new Rgba(1f, 1f, 1f), new Rgba(0.88f, 0.9f, 0.92f), new Rgba(0.75f, 0.77f, 0.8f)];
        return e.SceneObject;
    }

    /// <summary>
    /// Drops stay low: at the top speed of 4 against a gravity of 9, one going straight up peaks
    /// after about 0.44 seconds, under 0.9 units high.
    /// </summary>
    private static SceneObject DieSplash()
    {
        var e = OneShot("DieSplash", PointUp, burst: 14);
        e.Shape = ParticleShape.Cone;
        e.ShapeAngle = 35f;
        e.ShapeRadius = 0.2f;
        e.StartSpeed = new FloatRange(2f, 4f);
        e.StartLifetime = new FloatRange(0.35f, 0.6f);
        e.StartSize = new FloatRange(0.1f, 0.2f);
        e.FadeOut = true;
        e.Gravity = new Vector3(0f, -9f, 0f);
        e.ColorPalette = [new Rgba(0.85f, 0.95f, 1f), new Rgba(0.45f, 0.75f, 1f), new Rgba(1f, 1f, 1f)];
        return e.SceneObject;
    }

    /// <summary>
    /// Unlike the clouds, the pieces shrink to 0.3 of their size as they fly out, so the blast
    /// thins instead of lingering.
    /// </summary>
    private static SceneObject Explode()
    {
        var e = OneShot("Explode", Vector3.Zero, burst: 45);
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.4f;
        e.StartSpeed = new FloatRange(4f, 9f);
        e.StartLifetime = new FloatRange(0.35f, 0.75f);
        e.StartSize = new FloatRange(0.35f, 0.7f);
        e.EndSizeFactor = 0.3f;
        e.FadeOut = true;
        e.Gravity = new Vector3(0f, -2f, 0f);
        e.ColorPalette = [new Rgba(1f, 0.42f, 0.1f), new Rgba(1f, 0.2f, 0.1f), new Rgba(1f, 0.75f, 0.2f), new Rgba(0.35f, 0.3f, 0.3f)];
        return e.SceneObject;
    }

    /// <summary>
    /// Sets no shape kind or gravity, so the component's defaults apply, and uses one colour in
    /// place of a palette.
    /// </summary>
    private static SceneObject CoinSparkle()
    {
        var e = OneShot("CoinSparkle", Vector3.Zero, burst: 10);
        e.ShapeRadius = 0.3f;
        e.StartSpeed = new FloatRange(1f, 2.5f);
        e.StartLifetime = new FloatRange(0.25f, 0.45f);
        e.StartSize = new FloatRange(0.08f, 0.16f);
        e.FadeOut = true;
        e.StartColor = new Rgba(1f, 0.86f, 0.3f);
        return e.SceneObject;
    }

    private static SceneObject DirtyCloud()
    {
        var e = OneShot("DirtyCloud", Vector3.Zero, burst: 12);
        e.ShapeRadius = 0.5f;
        e.StartSpeed = new FloatRange(0.6f, 1.6f);
        e.StartLifetime = new FloatRange(0.5f, 0.9f);
        e.StartSize = new FloatRange(0.5f, 0.9f);
        e.EndSizeFactor = 1.6f;
        e.FadeOut = true;
        e.ColorPalette = [new Rgba(0.55f, 0.47f, 0.38f), new Rgba(0.45f, 0.4f, 0.35f)];
        return e.SceneObject;
    }

    /// <summary>An upright gold disc with a raised face, spinning about its up axis; a trigger sphere around it.</summary>
    private static SceneObject BuildCoin()
    {
        var node = new SceneObject("Coin");
        node.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var stand = Matrix4x4.CreateRotationX(MathF.PI * 0.5f);   // the cylinder's axis from Y to Z: the face looks along the course
        var b = new MeshBuilder();
        b.Append(Primitives.Cylinder(0.45f, 0.1f, 16), stand, new Rgba(0.95f, 0.72f, 0.12f));
        // Thicker than the rim disc, 0.14 against 0.1, so the paler face stands proud of it; at
        // equal thickness the two surfaces would coincide and flicker.
        b.Append(Primitives.Cylinder(0.3f, 0.14f, 16), stand, new Rgba(1f, 0.86f, 0.3f));
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = b.Build("Coin");
        // White, because the two golds are already in the mesh's colours.
        renderer.SharedMaterial = new Material("Gold", Rgba.White);
        var trigger = node.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        var coin = node.AddComponent<Coin>();
        // The spin is about the node's own Y. That axis is still upright because the quarter turn
        // went into the mesh and not the node; turning the node instead would make the coin roll
        // about its face's axis.
        coin.rotation = new Vector3(0f, 180f, 0f);
        coin.space = Space.Self;
        return node;
    }
}
