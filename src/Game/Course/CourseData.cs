using System.Numerics;

namespace Project.Game.Course;

/// <summary>
/// A generated course: point i is the end of segment i (the origin, where segment 0 starts, is not a point).
/// Never modified after generation; one instance is shared by everything on a stage.
/// </summary>
public sealed class CourseData
{
    // the yaw-to-radians factor the course has always used; a more exact one would move lane offsets
    private const float Deg2Rad = 0.017453292f;

    private readonly List<CoursePoint> points;

    /// <summary>Wraps <paramref name="points"/> without copying it; the caller must not change the list afterwards.</summary>
    public CourseData(List<CoursePoint> points)
    {
        this.points = points ?? throw new ArgumentNullException(nameof(points), "A course needs a list of points; pass an empty list for an empty course.");
    }

    public int count => points.Count;

    /// <summary>
    /// The point at a fractional <paramref name="progress"/> (in points), shifted sideways by <paramref name="lane"/>
    /// world units to the right of the direction of travel. Progress in [count − 1, count) yields the last point;
    /// a negative progress lies on the backward extension of the first segment, measured from the origin.
    /// Constant time.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">
    /// Progress is not finite or is at least <see cref="count"/>, or negative on a course of fewer than two points.
    /// </exception>
    public CoursePoint GetPointAt(float progress, float lane)
    {
        CoursePoint result;
        if (!float.IsFinite(progress))
            throw new ArgumentOutOfRangeException(nameof(progress), progress, "Progress along the course must be a finite number; pass a progress below count.");
        if (progress < 0)
        {
            if (points.Count < 2)
                throw new ArgumentOutOfRangeException(nameof(progress), progress,
                    $"A negative progress needs a course of at least two points to extend backwards, but this course has {points.Count}.");
            var p0 = points[0];
            var p1 = points[1];
            result = new CoursePoint((p1.position - p0.position) * progress, p0.orientation - p1.orientation);
        }
        else
        {
            // the float-to-int conversion saturates, so a huge progress lands on int.MaxValue and fails here
            int i = (int)progress;
            if (i >= points.Count)
                throw new ArgumentOutOfRangeException(nameof(progress), progress,
                    $"Progress {progress} is past the end of a course of {points.Count} points; keep progress below count.");
            if (i == points.Count - 1)
            {
                result = points[i];
            }
            else
            {
                float f = progress - i;
                var a = points[i];
                var b = points[i + 1];
                var pa = a.position;
                var pb = b.position;
                result = new CoursePoint(
                    new Vector3(pa.X + f * (pb.X - pa.X), pa.Y + f * (pb.Y - pa.Y), pa.Z + f * (pb.Z - pa.Z)),
                    a.orientation + f * (b.orientation - a.orientation));
            }
        }

        if (lane == 0) return result;
        float angle = result.orientation * -Deg2Rad;
        var p = result.position;
        return new CoursePoint(
            new Vector3(p.X + (float)Math.Cos(angle) * lane, p.Y, p.Z + (float)Math.Sin(angle) * lane),
            result.orientation);
    }
}
