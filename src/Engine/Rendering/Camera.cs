using System.Numerics;

namespace Shoal.Engine;

public enum CameraClearFlags { Color, Depth, Nothing }

/// <summary>
/// A perspective view from its transform: it looks along <see cref="Transform.Forward"/>, with
/// <see cref="Transform.Up"/> up and <see cref="Transform.Right"/> toward the right of the picture (scale is
/// ignored). Screen points are in pixels of the picture (the window, or <see cref="TargetTexture"/> when set),
/// origin at the top left, y down, like pointer input; their Z is the depth along the forward axis.
/// </summary>
public sealed class Camera : Behaviour, IRenderSetMember
{
    public const string MainCameraTag = "MainCamera";

    [Serialized] private float _fieldOfView = 60f;
    [Serialized] private float _nearClip = 0.3f;
    [Serialized] private float _farClip = 1000f;
    [Serialized] private Rgba _clearColor = new(0.19f, 0.30f, 0.47f);
    [Serialized] private CameraClearFlags _clearFlags = CameraClearFlags.Color;
    [Serialized] private float _depth;
    [Serialized] private RenderTexture? _targetTexture;
    [Serialized] private int _cullingMask = ~0;
    [Serialized] private Atmosphere? _atmosphere;

    int IRenderSetMember.RenderSetIndex { get; set; } = -1;

    /// <summary>The current world's first enabled camera on an active object tagged <see cref="MainCameraTag"/>, in the order they were enabled; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = World.Current.Rendering.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].CompareTag(MainCameraTag)) return cams[i];
            return null;
        }
    }

    /// <summary>Every enabled camera on an active object of the current world, in the order they were enabled.</summary>
    public static RenderSet<Camera> AllCameras => World.Current.Rendering.Cameras;

    /// <summary>Vertical field of view in degrees, in (0, 180).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view is an angle between 0 and 180 degrees.");
            _fieldOfView = value;
        }
    }

    /// <summary>Distance of the near clip plane; positive and below <see cref="FarClipPlane"/>.</summary>
    public float NearClipPlane
    {
        get => _nearClip;
        set
        {
            if (!(value > 0f) || value >= _farClip) throw new ArgumentOutOfRangeException(nameof(value), value, $"The near plane must be positive and nearer than the far plane ({_farClip}).");
            _nearClip = value;
        }
    }

    public float FarClipPlane
    {
        get => _farClip;
        set
        {
            if (!(value > _nearClip) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The far plane must be finite and farther than the near plane ({_nearClip}).");
            _farClip = value;
        }
    }

    public Rgba ClearColor { get => _clearColor; set => _clearColor = value; }
    public CameraClearFlags ClearFlags { get => _clearFlags; set => _clearFlags = value; }

    /// <summary>
    /// Backdrop and distance fog; null draws the plain <see cref="ClearColor"/> with no fog. With a colour clear the
    /// backdrop replaces the clear colour. Throws when the fog ends before it starts or starts behind the camera.
    /// </summary>
    public Atmosphere? Atmosphere
    {
        get => _atmosphere;
        set
        {
            if (value is Atmosphere a && !(a.FogStart >= 0f && a.FogEnd > a.FogStart && float.IsFinite(a.FogEnd)))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Fog needs 0 <= FogStart < FogEnd, both finite.");
            _atmosphere = value;
        }
    }

    /// <summary>
    /// Draw order: cameras with a lower depth draw first, so a higher one draws over them. Cameras with a
    /// <see cref="TargetTexture"/> all draw before the window's cameras, in depth order among themselves.
    /// </summary>
    public float Depth { get => _depth; set => _depth = value; }

    /// <summary>Where the camera draws; null draws into the window. Copies of a template share the texture.</summary>
    public RenderTexture? TargetTexture { get => _targetTexture; set => _targetTexture = value; }

    /// <summary>Bit mask of the layers drawn (bit n: layer n); all by default.</summary>
    public int CullingMask { get => _cullingMask; set => _cullingMask = value; }

    /// <summary>True when objects on <paramref name="layer"/> are drawn.</summary>
    public bool Draws(int layer) => (uint)layer <= 31 && (_cullingMask & (1 << layer)) != 0;

    /// <summary>Picture width in pixels: the target texture's, else the world's screen width.</summary>
    public int PixelWidth => _targetTexture?.Width ?? Math.Max(1, (int)SceneObject.World.ScreenSize.X);
    public int PixelHeight => _targetTexture?.Height ?? Math.Max(1, (int)SceneObject.World.ScreenSize.Y);
    /// <summary>Width over height of the picture.</summary>
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>
    /// Projects a world point into the picture: X, Y in pixels from the top left; Z the distance in front of the
    /// camera along its forward axis. Z below zero means the point is behind the camera, and X, Y are then
    /// mirrored through the centre (test Z first). A point on the camera plane (Z = 0) lands far off screen.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        float w = PixelWidth, h = PixelHeight;
        float tanHalf = MathF.Tan(_fieldOfView * (MathF.PI / 360f));
        float z = MathF.Abs(local.Z) < 1e-7f ? (local.Z < 0 ? -1e-7f : 1e-7f) : local.Z;
        float ndcX = local.X / (z * tanHalf * (w / h));
        float ndcY = local.Y / (z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * w, (1f - ndcY) * 0.5f * h, local.Z);
    }

    /// <summary>The world point at pixel (X, Y) from the top left, Z units in front of the camera along its forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var dir = LocalDirection(new Vector2(screenPoint.X, screenPoint.Y));  // Z component is 1
        return Transform.Position + Vector3.Transform(dir * screenPoint.Z, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a pixel (top-left origin): origin on the near plane, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint)
    {
        var dir = LocalDirection(screenPoint);
        var rot = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(dir * _nearClip, rot);
        return (origin, Vector3.Normalize(Vector3.Transform(dir, rot)));
    }

    private Vector3 LocalDirection(Vector2 screenPoint)
    {
        float w = PixelWidth, h = PixelHeight;
        float tanHalf = MathF.Tan(_fieldOfView * (MathF.PI / 360f));
        float ndcX = screenPoint.X / w * 2f - 1f;
        float ndcY = 1f - screenPoint.Y / h * 2f;
        return new Vector3(ndcX * tanHalf * (w / h), ndcY * tanHalf, 1f);
    }

    /// <summary>
    /// Renders this camera once, now, through the world's renderer, whether or not the camera is enabled.
    /// Headless there is no renderer and nothing happens. Throws for a destroyed camera.
    /// </summary>
    public void Render()
    {
        if (IsDestroyed) throw new InvalidOperationException($"The camera on '{Name}' is destroyed and cannot render.");
        SceneObject.World.Renderer?.RenderCamera(this);
    }

    protected internal override void OnEnable() => SceneObject.World.Rendering.Cameras.Add(this);

    protected internal override void OnDisable() => SceneObject.World.Rendering.Cameras.Remove(this);
}
