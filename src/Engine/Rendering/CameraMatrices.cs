using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// One camera's view for one picture, in System.Numerics order (row vectors). <see cref="View"/> maps the engine's
/// left-handed world straight into OpenGL's eye space (x right, y up, looking down −z): it contains a reflection,
/// so nothing in the scene has to be mirrored and the picture matches <see cref="Camera.WorldToScreenPoint"/>.
/// </summary>
public readonly struct CameraMatrices
{
    public readonly Matrix4x4 View;
    public readonly Matrix4x4 Projection;
    public readonly Vector3 Position;
    public readonly Vector3 Right;
    public readonly Vector3 Up;
    public readonly Vector3 Forward;
    public readonly float Near;
    public readonly float Far;
    /// <summary>tan(fov/2) · aspect and tan(fov/2): the half extents of the view at depth 1.</summary>
    public readonly float TanX, TanY;

    public CameraMatrices(Camera camera, int pixelWidth, int pixelHeight)
    {
        var t = camera.Transform;
        var rotation = Quaternion.Normalize(t.Rotation);
        Position = t.Position;
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Near = camera.NearClipPlane;
        Far = camera.FarClipPlane;
        float aspect = pixelWidth / (float)Math.Max(1, pixelHeight);
        TanY = MathF.Tan(camera.FieldOfView * (MathF.PI / 360f));
        TanX = TanY * aspect;

        View = Matrix4x4.CreateTranslation(-Position)
             * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation))
             * Matrix4x4.CreateScale(1f, 1f, -1f);
        Projection = Perspective(TanX, TanY, Near, Far);
    }

    /// <summary>OpenGL's perspective matrix (clip z in −w..w), transposed for row vectors.</summary>
    public static Matrix4x4 Perspective(float tanX, float tanY, float near, float far)
        => new(
            1f / tanX, 0f, 0f, 0f,
            0f, 1f / tanY, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);

    /// <summary>Distance in front of the camera along its forward axis.</summary>
    public float Depth(Vector3 worldPoint) => Vector3.Dot(worldPoint - Position, Forward);

    /// <summary>False when a sphere lies wholly outside the view volume.</summary>
    public bool SphereVisible(Vector3 center, float radius)
    {
        var d = center - Position;
        float z = Vector3.Dot(d, Forward);
        if (z + radius < Near || z - radius > Far) return false;
        // distance to a side plane through the eye: the plane normal tilts by the half angle
        float x = MathF.Abs(Vector3.Dot(d, Right));
        if (x - z * TanX > radius * MathF.Sqrt(1f + TanX * TanX)) return false;
        float y = MathF.Abs(Vector3.Dot(d, Up));
        if (y - z * TanY > radius * MathF.Sqrt(1f + TanY * TanY)) return false;
        return true;
    }
}
