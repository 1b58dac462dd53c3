using System.Numerics;
using Project.Game.Course;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The hazards of the course: the obstacle templates (a spiked block, a hovering mine, a snapping clam, a mirror
/// pane) on the meshes of <see cref="HazardMeshes"/>, the layers they and the enemies stand on, and the layout
/// generator with its obstacle and scenery lists.
/// </summary>
public static class HazardContent
{
    public const string BlockPath = "Prefabs/Game/Course/Obstacles/Block";
    public const string MinePath = "Prefabs/Game/Course/Obstacles/Mine";
    public const string ClamPath = "Prefabs/Game/Course/Obstacles/Clam";
    public const string MirrorPath = "Prefabs/Game/Course/Obstacles/Mirror";

    /// <summary>Enemy fish and the boss.</summary>
    public const int EnemyLayer = 8;
    public const string EnemyLayerName = "Enemy";
    /// <summary>Mirrors meet the school's own collider only, never its fish.</summary>
    public const int MirrorLayer = 10;
    public const string MirrorLayerName = "Mirror";

    private static readonly Rgba MirrorCover = Rgba.FromHex("#7FB8D9");
    // the glass tints what it shows a little cool, and is this colour alone until its camera has drawn
    private static readonly Rgba MirrorTint = Rgba.FromHex("#E4F3FF");

    /// <summary>The mirror's glass: its size and the height of its centre above the course.</summary>
    public static readonly Vector2 MirrorPaneSize = new(2.4f, 2.6f);
    public const float MirrorPaneCenterY = 1.5f;
    /// <summary>The reflection's picture, in the glass's proportions and small: software OpenGL fills every pixel.</summary>
    public const int ReflectionWidth = 236, ReflectionHeight = 256;
    /// <summary>Degrees the reflection camera looks down: the game camera looks down on the pane about as steeply.</summary>
    public const float ReflectionTilt = 25f;
    // murkier than the game camera's water, so the reflection ends near and draws little
    private static readonly Atmosphere ReflectionWater = CameraContent.Water with { FogStart = 8f, FogEnd = 28f };

    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        LayerMask.SetLayerName(EnemyLayer, EnemyLayerName);
        LayerMask.SetLayerName(MirrorLayer, MirrorLayerName);
        Physics.IgnoreLayerCollision(MirrorLayer, GameLayers.Fish);

        var shared = new Material("Hazard", Rgba.White);
        store.RegisterTemplate(BlockPath, () => Block(shared));
        store.RegisterTemplate(MinePath, () => Mine(shared));
        store.RegisterTemplate(ClamPath, () => Clam(shared));
        store.RegisterTemplate(MirrorPath, () => Mirror(shared));
        EnemyContent.Register(store);
        store.RegisterTemplate(ObstacleGeneratorView.TemplatePath, () => Generator(store));
    }

    /// <summary>The obstacle kinds by weight (blocks and mines twice as common as clams and mirrors) and the scenery.</summary>
    private static SceneObject Generator(ResourceStore store)
    {
        var root = new SceneObject("ObstacleGeneratorView");
        var generator = root.AddComponent<ObstacleGeneratorView>();
        foreach (var path in new[] { BlockPath, MinePath, ClamPath, BlockPath, MinePath, MirrorPath })
            generator.obstaclePrefs.Add(Templates.Load<ObstacleView>(store, path));
        foreach (var path in SceneryContent.StandInPaths)
            generator.decorPref.Add(Templates.Load<SceneObject>(store, path));
        return root;
    }

    private static SceneObject Root(string name) => new(name);

    /// <summary>A squat red block with pale spikes on its top and sides: kills by touch.</summary>
    private static SceneObject Block(Material material)
    {
        var root = Root("Block");
        root.AddComponent<ObstacleView>();
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 1.1f, 0);
        box.Size = new Vector3(1.7f, 2.2f, 1.2f);

        ContentParts.Model(root, HazardMeshes.Block(), material);
        return root;
    }

    /// <summary>A horned sea mine of dark metal on a chain, a red lamp blinking on top: bobs at swimming height.</summary>
    private static SceneObject Mine(Material material)
    {
        var root = Root("Mine");
        var mine = root.AddComponent<BoomView>();
        mine.attackRadius = 1.8f;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.75f;

        ContentParts.Model(root, HazardMeshes.Mine(), material);

        var lamp = ContentParts.Child("Lamp", root.Transform, HazardMeshes.MineLampAt);
        var light = lamp.AddComponent<BlinkingLight>();
        ContentParts.Model(lamp, HazardMeshes.MineLamp(), new Material("Mine lamp", light.offColor) { Unlit = true });
        return root;
    }

    /// <summary>A purple giant clam with a pearl inside; the upper shell hinges at the back, opening toward the school.</summary>
    private static SceneObject Clam(Material material)
    {
        var root = Root("Clam");
        var clam = root.AddComponent<ClamView>();
        clam.attackRadius = 2.2f;
        var body = root.AddComponent<BoxCollider>();
        body.IsTrigger = true;
        body.Center = new Vector3(0, 0.45f, 0);
        body.Size = new Vector3(2.4f, 0.9f, 1.7f);

        ContentParts.Model(root, HazardMeshes.ClamLower(), material);

        var hinge = ContentParts.Child("UpperShell", root.Transform, HazardMeshes.ClamHinge);
        hinge.Transform.LocalEulerAngles = new Vector3(70f, 0, 0);
        ContentParts.Model(hinge, HazardMeshes.ClamUpper(), material);
        clam.upperShell = hinge.Transform;
        return root;
    }

    /// <summary>
    /// A gold-framed mirror across the centre of the course behind a frosted cover that clears as the school comes,
    /// its reflection camera waking then: its wide volume notices the school, its pane hurts a school that swims into it.
    /// </summary>
    private static SceneObject Mirror(Material material)
    {
        var root = Root("Mirror");
        root.Layer = MirrorLayer;
        // the mirror is the template's only obstacle: it hurts the school and kills no fish
        var mirror = root.AddComponent<MirrorView>();
        mirror.alwaysCenter = true;
        var zone = root.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0, 1.5f, -2f);
        zone.Size = new Vector3(3f, 3f, 6f);
        var pane = root.AddComponent<BoxCollider>();
        pane.Center = new Vector3(0, 1.5f, 0);
        pane.Size = new Vector3(2.4f, 2.6f, 0.2f);
        root.AddComponent<Rigidbody>().IsKinematic = true;

        ContentParts.Model(root, HazardMeshes.Mirror(), material);
        mirror.renderCam = Reflection(root.Transform);

        var hide = ContentParts.Child("Cover", root.Transform, new Vector3(0, 1.5f, -0.08f));
        var cover = hide.AddComponent<MeshRenderer>();
        cover.Mesh = Primitives.Box(new Vector3(2.45f, 2.65f, 0.04f));
        cover.SharedMaterial = new Material("Mirror cover", MirrorCover.WithAlpha(0.85f));
        mirror.hide = hide;
        return root;
    }

    /// <summary>
    /// The mirror's glass and the camera whose picture it shows: the camera stands at the pane and looks back down
    /// the course, tilted down as a reflection seen from the game camera's height would be, and the glass shows its
    /// picture flipped left for right, so what swims toward the pane on its right is seen on its right. Every copy's
    /// glass makes a picture of its own for its camera (<see cref="MirrorGlass"/>).
    /// </summary>
    private static Camera Reflection(Transform mirror)
    {
        var picture = new RenderTexture(ReflectionWidth, ReflectionHeight, "Mirror reflection");

        var node = ContentParts.Child("Reflection Camera", mirror, new Vector3(0, MirrorPaneCenterY, 0));
        node.Transform.LocalEulerAngles = new Vector3(ReflectionTilt, 180f, 0f);
        var camera = node.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = ReflectionWater.FogEnd + 2f;
        camera.ClearColor = ReflectionWater.Horizon;
        camera.Atmosphere = ReflectionWater;
        camera.TargetTexture = picture;

        var glass = ContentParts.Child("Glass", mirror, new Vector3(0, MirrorPaneCenterY, -0.045f));
        var pane = Primitives.Quad(MirrorPaneSize.X, MirrorPaneSize.Y);
        var uv = pane.Uv!;
        for (int i = 0; i < uv.Length; i++) uv[i].X = 1f - uv[i].X;
        pane.Uv = uv;
        ContentParts.Model(glass, pane, new Material("Mirror glass", MirrorTint) { Unlit = true, MainTexture = picture });
        glass.AddComponent<MirrorGlass>().reflection = camera;
        return camera;
    }
}
