using System.Numerics;
using Project.Game.Stage;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The camera rig: the game camera (tagged as the main camera) under the rig, and the picture camera under the
/// game camera, so the win picture shows what the player sees, squared.
/// </summary>
public static class CameraContent
{
    public const int PictureSize = 512;

    // Poses of the game camera under the rig, which sits on the school and looks down the course (+Z), its heading
    // turned 6 degrees left of the school's.
    // Default: low behind the school, which swims three quarters of the way down the picture, big enough to read;
    // the course ahead runs up to a strip of open water above the horizon.
    internal static readonly CameraView.CamTransform DefaultView = new(new Vector3(0f, 7.5f, -8f), new Vector3(24f, 0f, 0f));
    internal static readonly CameraView.CamTransform ZoomView = new(new Vector3(0f, 4.5f, -5.5f), new Vector3(25f, 0f, 0f));
    // The school stops about 2 units past the goal, at the boss. Far back and turned onto the course's axis (undoing
    // the rig's 6 degrees), so the whole arch (11.3 wide, its label 8.5 up) stands in the picture with the boss and
    // the school beyond it, never cut by the picture's edge.
    internal static readonly CameraView.CamTransform BossView = new(new Vector3(-2.2f, 9.5f, -20.9f), new Vector3(17f, 6f, 0f));
    // In a wide window (landscape, square) the running HUD covers more of the picture's top: flatter and farther
    // back, the horizon sits about 0.26 down and the goal's name clears the HUD up to the goal, while the school
    // still swims three quarters down.
    internal static readonly CameraView.CamTransform WideDefaultView = new(new Vector3(0f, 6.5f, -11.3f), new Vector3(12f, 0f, 0f));
    internal static readonly CameraView.CamTransform WideBossView = new(new Vector3(-2.2f, 8.5f, -20.9f), new Vector3(12f, 6f, 0f));
    // High and steep, wide enough for the school's victory circle of radius 5 around the rig.
    internal static readonly CameraView.CamTransform WinView = new(new Vector3(0f, 17f, -12f), new Vector3(52f, 0f, 0f));

    /// <summary>
    /// The water: deep blue overhead, a lighter teal toward the horizon where the fog melts everything far away,
    /// a deeper teal below it. The fog is clear around the school and ahead of it, and whole before the far plane.
    /// </summary>
    public static readonly Atmosphere Water = new(
        Zenith: Rgba.FromHex("#0B3566"),
        Horizon: Rgba.FromHex("#3FA3B4"),
        Nadir: Rgba.FromHex("#1E6C86"),
        FogStart: 28f,
        FogEnd: 95f);

    public const float FarPlane = 105f;   // just past the fog's end: nothing drawn there would show

    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(CameraView.TemplatePath, BuildRig);
    }

    private static SceneObject BuildRig()
    {
        var rig = new SceneObject("CameraView");
        var view = rig.AddComponent<CameraView>();

        var gameNode = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        gameNode.Transform.SetParent(rig.Transform, worldPositionStays: false);
        gameNode.Transform.LocalPosition = DefaultView.pos;
        gameNode.Transform.LocalEulerAngles = DefaultView.angle;
        var game = gameNode.AddComponent<Camera>();
        game.FieldOfView = 60f;
        game.FarClipPlane = FarPlane;
        game.ClearColor = Water.Horizon;
        game.Atmosphere = Water;

        var pictureNode = new SceneObject("Preview Camera");
        pictureNode.Transform.SetParent(gameNode.Transform, worldPositionStays: false);
        var picture = pictureNode.AddComponent<Camera>();
        picture.FieldOfView = 60f;
        picture.FarClipPlane = FarPlane;
        picture.ClearColor = game.ClearColor;
        picture.Atmosphere = Water;
        picture.TargetTexture = new RenderTexture(PictureSize, PictureSize, "Preview");
        picture.Depth = -1f;
        pictureNode.SetActive(false);

        AddDrift(rig.Transform);

        view.cam = game;
        view.thePreviewCam = picture;
        view.defaultCamTrans = Copy(DefaultView);
        view.zoomCamTrans = Copy(ZoomView);
        view.bossCamTrans = Copy(BossView);
        view.winCamTrans = Copy(WinView);
        view.wideDefaultCamTrans = Copy(WideDefaultView);
        view.wideBossCamTrans = Copy(WideBossView);
        return rig;
    }

    /// <summary>
    /// Bubbles rising and motes hanging in the water ahead of the school, emitted around a point before the rig, so
    /// they stay where they were made and the school swims through them.
    /// </summary>
    private static void AddDrift(Transform rig)
    {
        var bubbles = new SceneObject("Bubbles");
        bubbles.Transform.SetParent(rig, worldPositionStays: false);
        bubbles.Transform.LocalPosition = new Vector3(0f, 2f, 16f);
        var b = bubbles.AddComponent<ParticleEffect>();
        b.Loop = true;
        b.Duration = 5f;
        b.Shape = ParticleShape.Sphere;
        b.ShapeRadius = 14f;
        b.StartSpeed = new FloatRange(0.05f, 0.3f);
        b.Gravity = new Vector3(0f, 1.1f, 0f);   // bubbles rise, faster as they go
        b.StartLifetime = new FloatRange(2.5f, 4.5f);
        b.StartSize = new FloatRange(0.06f, 0.2f);
        b.StartColor = new Rgba(0.85f, 0.97f, 1f, 0.55f);
        b.FadeOut = true;
        b.EmissionRate = 22f;
        b.MaxParticles = 120;
        b.Seed = 7;

        var motes = new SceneObject("Motes");
        motes.Transform.SetParent(rig, worldPositionStays: false);
        motes.Transform.LocalPosition = new Vector3(0f, 3f, 18f);
        var m = motes.AddComponent<ParticleEffect>();
        m.Loop = true;
        m.Duration = 6f;
        m.Shape = ParticleShape.Sphere;
        m.ShapeRadius = 16f;
        m.StartSpeed = new FloatRange(0.02f, 0.12f);
        m.Gravity = new Vector3(0f, -0.02f, 0f);
        m.StartLifetime = new FloatRange(4f, 7f);
        m.StartSize = new FloatRange(0.04f, 0.09f);
        m.StartColor = new Rgba(0.9f, 0.95f, 0.8f, 0.35f);
        m.FadeOut = true;
        m.EmissionRate = 14f;
        m.MaxParticles = 100;
        m.Seed = 11;
    }

    private static CameraView.CamTransform Copy(CameraView.CamTransform t) => new(t.pos, t.angle);
}
