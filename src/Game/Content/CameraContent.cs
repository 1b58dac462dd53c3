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

    // Poses of the game camera under the rig, which sits on the school and looks down the course (+Z).
    // Default: behind and above, tilted so the school sits in the lower third of a portrait screen with the
    // band's edges just inside the picture beside it.
    internal static readonly CameraView.CamTransform DefaultView = new(new Vector3(0f, 11f, -10f), new Vector3(33f, 0f, 0f));
    internal static readonly CameraView.CamTransform ZoomView = new(new Vector3(0f, 7f, -6f), new Vector3(35f, 0f, 0f));
    // Lower and flatter: the boss, 4 units past the last point and one up, in the middle, the school below it.
    internal static readonly CameraView.CamTransform BossView = new(new Vector3(0f, 5f, -7f), new Vector3(20f, 0f, 0f));
    // High and steep, wide enough for the school's victory circle of radius 5 around the rig.
    internal static readonly CameraView.CamTransform WinView = new(new Vector3(0f, 17f, -12f), new Vector3(52f, 0f, 0f));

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
        game.FarClipPlane = 300f;
        game.ClearColor = new Rgba(0.16f, 0.42f, 0.62f);

        var pictureNode = new SceneObject("Preview Camera");
        pictureNode.Transform.SetParent(gameNode.Transform, worldPositionStays: false);
        var picture = pictureNode.AddComponent<Camera>();
        picture.FieldOfView = 60f;
        picture.FarClipPlane = 300f;
        picture.ClearColor = game.ClearColor;
        picture.TargetTexture = new RenderTexture(PictureSize, PictureSize, "Preview");
        picture.Depth = -1f;
        pictureNode.SetActive(false);

        view.cam = game;
        view.thePreviewCam = picture;
        view.defaultCamTrans = Copy(DefaultView);
        view.zoomCamTrans = Copy(ZoomView);
        view.bossCamTrans = Copy(BossView);
        view.winCamTrans = Copy(WinView);
        return rig;
    }

    private static CameraView.CamTransform Copy(CameraView.CamTransform t) => new(t.pos, t.angle);
}
