namespace Shoal.Game.Tests.Course;

public sealed class CourseDataTests
{
    private const float Cos30x15 = 1.2990381f;   // 1.5 cos 30°
    private const float Cos30x3 = 2.5980762f;    // 3 cos 30°

    // Three points that rise, turn right and then left, so interpolation, height and both lane signs show.
    private static CourseData Fixture() => new(new List<CoursePoint>
    {
        new(new Vector3(0, 1, 2), 0f),
        new(new Vector3(1, 1, 4), 30f),
        new(new Vector3(2, 3, 6), -30f),
    });

    public static TheoryData<float, float, float, float, float, float> Samples => new()
    {
        // progress, lane → x, y, z, orientation
        { 0f, 0f, 0f, 1f, 2f, 0f },
        { 0.5f, 0f, 0.5f, 1f, 3f, 15f },
        { 1.25f, 0f, 1.25f, 1.5f, 4.5f, 15f },
        { 2f, 0f, 2f, 3f, 6f, -30f },
        { 2.999f, 0f, 2f, 3f, 6f, -30f },                    // past the last point but below count: the last point
        { 0f, 1.5f, 1.5f, 1f, 2f, 0f },                      // orientation 0: lane is +x
        { 0f, -3f, -3f, 1f, 2f, 0f },
        { 1f, 1.5f, 1f + Cos30x15, 1f, 4f - 0.75f, 30f },    // right vector (cos 30, 0, −sin 30)
        { 1f, -3f, 1f - Cos30x3, 1f, 4f + 1.5f, 30f },
        { 2f, 3f, 2f + Cos30x3, 3f, 6f + 1.5f, -30f },        // right vector (cos 30, 0, sin 30); height kept
        { 2.5f, -3f, 2f - Cos30x3, 3f, 6f - 1.5f, -30f },
        { -1f, 0f, -1f, 0f, -2f, -30f },                     // run-up: (P1 − P0) × progress from the origin
        { -10f, 0f, -10f, 0f, -20f, -30f },
        { -0.5f, 3f, -0.5f + Cos30x3, 0f, -1f + 1.5f, -30f }, // run-up orientation O0 − O1 steers the lane
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Samples_interpolate_extend_backwards_and_shift_sideways(float progress, float lane, float x, float y, float z, float orientation)
    {
        var p = Fixture().GetPointAt(progress, lane);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), p.position) < 1e-5f, $"expected ({x}, {y}, {z}), got {p}");
        Assert.Equal(orientation, p.orientation, 1e-4f);
    }

    [Fact]
    public void Whole_and_half_progress_on_a_stage_course_give_the_points_and_their_midpoints()
    {
        var course = new CourseGenerator().Generate(7, 85, 2);
        var points = new CoursePoint[course.count];
        for (int k = 0; k < points.Length; k++) points[k] = course.GetPointAt(k, 0);

        for (int k = 0; k + 1 < points.Length; k++)
        {
            var a = points[k];
            var b = points[k + 1];
            var mid = course.GetPointAt(k + 0.5f, 0);
            Assert.True(Vector3.Distance((a.position + b.position) / 2, mid.position) < 1e-4f, $"midpoint {k}: {mid}");
            Assert.Equal((a.orientation + b.orientation) / 2, mid.orientation);
            // the next whole progress is the next point exactly, not a drifting interpolation
            Assert.Equal(b, course.GetPointAt(k + 1, 0));
        }
        var last = points[^1];
        Assert.Equal(last, course.GetPointAt(course.count - 1 + 0.5f, 0));
        Assert.Equal(last, course.GetPointAt(MathF.BitDecrement(course.count), 0));
    }

    [Fact]
    public void Run_up_behind_a_straight_start_lies_on_minus_z()
    {
        var course = new CourseGenerator().Generate(1, 80, 2);   // stage 1 starts straight
        var one = course.GetPointAt(-1, 0);
        var ten = course.GetPointAt(-10, 0);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -2), one.position) < 1e-5f, one.ToString());
        Assert.True(Vector3.Distance(new Vector3(0, 0, -20), ten.position) < 1e-4f, ten.ToString());
        Assert.Equal(0f, one.orientation);
        Assert.Equal(0f, ten.orientation);
    }

    public static TheoryData<int, float> OutOfRange => new()
    {
        // points on the course, progress
        { 3, 3f },
        { 3, 3.5f },
        { 3, 1e10f },
        { 3, float.NaN },
        { 3, float.PositiveInfinity },
        { 3, float.NegativeInfinity },
        { 1, -0.5f },   // a run-up needs two points
        { 1, 1f },
        { 0, 0f },
        { 0, -1f },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Progress_outside_the_course_fails(int points, float progress)
    {
        var list = new List<CoursePoint>();
        for (int i = 0; i < points; i++) list.Add(new CoursePoint(new Vector3(0, 0, 2 * (i + 1)), 0f));
        var course = new CourseData(list);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => course.GetPointAt(progress, 0f));
        Assert.Equal("progress", e.ParamName);
    }

    [Fact]
    public void One_point_course_yields_its_point_for_progress_below_1()
    {
        var only = new CoursePoint(new Vector3(3, 0, 2), 10f);
        var course = new CourseData(new List<CoursePoint> { only });
        Assert.Equal(only, course.GetPointAt(0f, 0f));
        Assert.Equal(only, course.GetPointAt(0.75f, 0f));
    }
}
