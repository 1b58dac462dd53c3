using System.Numerics;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Stage;

/// <summary>The camera rig that follows the school (placeholder).</summary>
public sealed class CameraView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/CameraView";

    public static CameraView? Instance;

    [Serialized]
    public sealed class CamTransform
    {
        public Vector3 pos;
        public Vector3 angle;
    }

    public Transform? playerTransform;

    public static CameraView Create(Transform? parent)
    {
        var template = Resources.Load<CameraView>(TemplatePath)
                       ?? throw new InvalidOperationException(TemplatePath + " doesn't exist");
        return Instantiate(template, parent);
    }

    public void SetTarget(Transform node) => playerTransform = node;
    public void RemoveTarget() => playerTransform = null;
    public void DefaultCam() { }
    public void ZoomCam() { }
    public void BossCam() { }
    public void WinCam() { }
    public void StopCopyRotation() { }
    public void ShakeCamera() { }
    public void Capture(Action<Texture2D>? callback) => _ = callback;
}
