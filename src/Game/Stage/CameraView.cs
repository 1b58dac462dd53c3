using System.Collections;
using System.Numerics;
using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Stage;

/// <summary>
/// The camera rig: follows the school with smoothing after every frame's updates and copies its heading, while
/// the game camera under it moves between four presets by timed transitions. It also shakes, and takes the win
/// picture with a second camera that is active only during a capture. <see cref="Instance"/> is the newest rig.
/// </summary>
public sealed class CameraView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/CameraView";

    /// <summary>The current world's most recently created rig; it is not cleared when that rig goes away.</summary>
    public static CameraView? Instance => World.Current.Services.TryGet<CameraView>(out var rig) ? rig : null;

    /// <summary>A local pose of the camera under the rig: position and Euler angles in degrees.</summary>
    [Serialized]
    public sealed class CamTransform
    {
        public Vector3 pos;
        public Vector3 angle;

        public CamTransform() { }

        public CamTransform(Vector3 pos, Vector3 angle)
        {
            this.pos = pos;
            this.angle = angle;
        }
    }

    public Transform? playerTransform;
    private Vector3 velocity;
#pragma warning disable CS0414   // kept with the rig's data; nothing reads it
    private Vector3 originalDistance = Vector3.Zero;
#pragma warning restore CS0414
    [Serialized] public float smoothTime = 0.1f;
    [Serialized] public Camera? cam;
    [Serialized] internal CamTransform defaultCamTrans = new();
    [Serialized] internal CamTransform zoomCamTrans = new();
    [Serialized] internal CamTransform bossCamTrans = new();
    [Serialized] internal CamTransform winCamTrans = new();
    // in a window wider than WideAspect the course's far end and the goal rise toward the top, under the running
    // HUD: there the default and boss poses are these, which look flatter and set the horizon lower
    [Serialized] internal CamTransform wideDefaultCamTrans = new();
    [Serialized] internal CamTransform wideBossCamTrans = new();
    [Serialized] public float shakeDuration = 0.1f;
    [Serialized] public float shakeAmount = 0.2f;
    [Serialized] public float decreaseFactor = 0.3f;
    /// <summary>Where the rig would be without the shake; it stands there again when the shake ends.</summary>
    public Vector3 originalPos;
    private float currentShakeDuration;
    private Vector3 shakeOffset;
    private bool isShaken;
    [Serialized] public Camera? thePreviewCam;
    private bool isRotate;
    private bool isCopyRotation = true;
    private bool hasFollowed;

    /// <summary>Width over height from which the wide poses are used: wider than 3:4.</summary>
    public const float WideAspect = 0.75f;

    // the preset last moved to (portrait pose) and whether its wide twin was taken, to follow a resize across WideAspect
    private CamTransform? _preset;
    private bool _wide;

    public bool IsRotate => isRotate;
    public bool IsCopyRotation => isCopyRotation;

    public static CameraView Create(Transform? parent)
    {
        var template = Templates.Load<CameraView>(TemplatePath);
        return Instantiate(template, parent);
    }

    protected override void Awake()
    {
        SceneObject.World.Services.Set(this);
        // the template stands the camera in the portrait pose; a wide window's first frame must not swing from it
        if (cam is not null && IsWide(World.Current.ScreenSize))
        {
            cam.Transform.LocalPosition = wideDefaultCamTrans.pos;
            cam.Transform.LocalEulerAngles = wideDefaultCamTrans.angle;
        }
        MoveToPreset(defaultCamTrans, 0.5f);
        thePreviewCam?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Follows <paramref name="node"/> and copies its heading. The first target a rig gets it stands on at once: a
    /// rig made this frame follows only from the next, and the frame drawn in between must not jump.
    /// </summary>
    public void SetTarget(Transform node)
    {
        playerTransform = node;
        isCopyRotation = true;
        if (hasFollowed) return;
        hasFollowed = true;
        Transform.Position = node.Position;
        if (!isRotate) Transform.EulerAngles = node.EulerAngles - new Vector3(0f, 6f, 0f);
    }

    public void RemoveTarget() => playerTransform = null;

    public void DefaultCam() => MoveToPreset(defaultCamTrans, 0.5f);
    public void ZoomCam() => MoveToPreset(zoomCamTrans, 1f);
    public void BossCam() => MoveToPreset(bossCamTrans, 0.5f);
    public void WinCam() => MoveToPreset(winCamTrans, 1f);

    /// <summary>True when the window is wide enough for the wide poses.</summary>
    public static bool IsWide(Vector2 screen) => screen.Y > 0f && screen.X / screen.Y > WideAspect;

    private void MoveToPreset(CamTransform preset, float duration)
    {
        _preset = preset;
        _wide = IsWide(World.Current.ScreenSize);
        MoveCam(Framed(preset, _wide), duration);
    }

    /// <summary>The pose of <paramref name="preset"/> for the window's shape.</summary>
    private CamTransform Framed(CamTransform preset, bool wide)
    {
        if (!wide) return preset;
        if (ReferenceEquals(preset, defaultCamTrans)) return wideDefaultCamTrans;
        if (ReferenceEquals(preset, bossCamTrans)) return wideBossCamTrans;
        return preset;
    }

    public void StartRotate() => isRotate = true;
    public void StopRotate() => isRotate = false;
    public void StopCopyRotation() => isCopyRotation = false;

    /// <summary>
    /// Starts moving the camera to <paramref name="des"/> over <paramref name="duration"/> seconds; transitions
    /// already running go on, so overlapping ones all write the pose until each has ended. The first step runs
    /// now; the step at which the elapsed time reaches the duration lands exactly on the preset, and the routine
    /// ends one frame later. Angles are interpolated per component, without wrapping at 360.
    /// </summary>
    public Coroutine MoveCam(CamTransform des, float duration)
    {
        ArgumentNullException.ThrowIfNull(des);
        var camera = cam ?? throw new InvalidOperationException($"The camera rig '{Name}' has no camera: set cam on its template.");
        return StartCoroutine(Transition(camera.Transform, des, duration));
    }

    private static IEnumerator Transition(Transform camera, CamTransform des, float duration)
    {
        var fromPos = camera.LocalPosition;
        var fromAngle = camera.LocalEulerAngles;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            camera.LocalPosition = Vector3.Lerp(fromPos, des.pos, t);
            camera.LocalEulerAngles = Vector3.Lerp(fromAngle, des.angle, t);
            yield return null;
        }
        yield return null;
    }

    protected override void LateUpdate()
    {
        // a resize across the wide shape re-frames the preset in place
        if (_preset is not null && IsWide(World.Current.ScreenSize) != _wide)
        {
            _wide = !_wide;
            MoveCam(Framed(_preset, _wide), 0.3f);
        }
        var target = playerTransform;
        if (target is null || target.SceneObject.IsDestroyed) return;
        float dt = Time.DeltaTime;
        var rig = Transform;
        // a shake rides on top of the follow: the follow moves the rest position, the offset stays the shake's
        var from = isShaken ? originalPos : rig.Position;
        var to = Mathx.SmoothDamp(from, target.Position, ref velocity, smoothTime, dt);
        if (isShaken) originalPos = to;
        rig.Position = to + shakeOffset;
        if (isRotate) rig.Rotate(new Vector3(0f, 50f * dt, 0f), Space.Self);
        else if (isCopyRotation) rig.EulerAngles = target.EulerAngles - new Vector3(0f, 6f, 0f);
    }

    public void ShakeCamera() => StartCoroutine(Shake());

    /// <summary>
    /// Jitters the rig around where it would be without the shake (following the school meanwhile) until the
    /// shared budget has run down, then leaves it there. Starting another shake meanwhile restarts the budget;
    /// the offsets never add up, so overlapping shakes leave nothing displaced either.
    /// </summary>
    public IEnumerator Shake()
    {
        currentShakeDuration = shakeDuration;
        while (currentShakeDuration > 0f)
        {
            Displace(GlobalRandom.InsideUnitSphere * shakeAmount);
            currentShakeDuration -= Time.DeltaTime * decreaseFactor;
            yield return null;
        }
        if (isShaken)
        {
            isShaken = false;
            shakeOffset = Vector3.Zero;
            Transform.Position = originalPos;
        }
    }

    private void Displace(Vector3 offset)
    {
        if (!isShaken) originalPos = Transform.Position;
        isShaken = true;
        shakeOffset = offset;
        Transform.Position = originalPos + offset;
    }

    /// <summary>
    /// Takes a picture with the picture camera: its node is active from now until, one frame after the end of this
    /// frame, <paramref name="callback"/> gets the texture (which then belongs to it). Headless nothing is drawn and
    /// the texture stays black, at the size of the picture camera's target texture.
    /// </summary>
    public void Capture(Action<Texture2D>? callback)
    {
        var preview = thePreviewCam ?? throw new InvalidOperationException($"The camera rig '{Name}' has no picture camera: set thePreviewCam on its template.");
        preview.SceneObject.SetActive(true);
        StartCoroutine(CreatePreview(callback));
    }

    public IEnumerator CreatePreview(Action<Texture2D>? callback)
    {
        yield return WaitForEndOfFrame.Instance;

        var preview = thePreviewCam ?? throw new InvalidOperationException($"The camera rig '{Name}' lost its picture camera during a capture.");
        var target = preview.TargetTexture
                     ?? throw new InvalidOperationException($"The picture camera on '{preview.Name}' has no target texture: give it a RenderTexture on the rig's template.");
        var previous = RenderTexture.Active;
        RenderTexture.Active = target;
        Texture2D picture;
        try
        {
            preview.Render();
            picture = new Texture2D(target.Width, target.Height, TextureFormat.RGB24) { Name = "Preview" };
            picture.ReadPixels();
            picture.Apply();
        }
        finally
        {
            RenderTexture.Active = previous;
        }
        yield return null;

        callback?.Invoke(picture);
        preview.SceneObject.SetActive(false);
    }
}
