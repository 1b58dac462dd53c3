using System.Numerics;

namespace Project.Game.Course;

/// <summary>
/// One sample of a course: a world position and a yaw in degrees (0 faces +Z, positive turns toward +X).
/// A value type, so sampling the course every frame allocates nothing.
/// </summary>
public readonly struct CoursePoint
{
    public readonly Vector3 position;
    public readonly float orientation;

    public CoursePoint(Vector3 position, float orientation)
    {
        this.position = position;
        this.orientation = orientation;
    }

    public override string ToString() => $"({position.X:R}, {position.Y:R}, {position.Z:R}) @ {orientation:R}°";
}
