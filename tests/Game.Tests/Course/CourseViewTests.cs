/*
 * Builds real courses from fixed seeds and measures the results: the spline's nodes, the goal past
 * the end and the mesh under the lanes. Each test opens a host and then calls Build, which creates
 * a CourseView on a bare stage and runs CreateCourse. Apart from one straight start with known
 * coordinates, the expected values come from the view's own courseData, asked by progress (a
 * point's index, negative on the run-up) and lane, so spline, goal and mesh are all held against
 * the same data.
 */
namespace Shoal.Game.Tests.Course;

public sealed class CourseViewTests
{
    private static HeadlessHost Host() => new(content: CourseContent.Register);

    private static (SceneObject Stage, CourseView View) Build(int seed, int length, List<string>? log = null)
    {
        var stage = new SceneObject("stage");
        var view = CourseView.Create(stage.Transform);
        // Subscribing has to come before CreateCourse, which raises the event while it runs. The
        // lambda reads lastPosition at that moment, so the log shows whether it was already set.
        if (log is not null) view.OnCreateGoal.Subscribe(() => log.Add($"goal at {view.lastPosition}"));
        view.CreateCourse(seed, length);
        return (stage, view);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1, 80)]
    [InlineData(7, 85)]
    [InlineData(12, 100)]
    public void The_spline_has_ten_run_up_nodes_one_per_point_and_an_end_node_four_units_past_the_last(int seed, int length)
    {
        using var host = Host();
        var (_, view) = Build(seed, length);
        var data = view.courseData!;
        var nodes = view.spline!.Spline.Nodes;

        Assert.Equal(length, data.count);
        // Ten run-up nodes, one per point and one end node: 80 points give 91 nodes, and progress
        // p sits at index p + 10.
        Assert.Equal(length + 11, nodes.Count);
        for (int p = -10; p < length; p++)
        {
            var node = nodes[p + 10];
            var position = data.GetPointAt(p, 0).position;
            // The last point has no successor, so it serves as its own next and its expected
            // handle falls on the node itself. Before it the handle lies a fifth of the way on:
            // points at z 2 and 4 give a handle at 2.4.
            var next = p < length - 1 ? data.GetPointAt(p + 1, 0).position : position;
            Assert.Equal(position, node.Position);
            AssertNear(position + 0.2f * (next - position), node.Handle);
        }

        var last = data.GetPointAt(length - 1, 0).position;
        var lastSegment = Vector3.Normalize(last - data.GetPointAt(length - 2, 0).position);
        var end = nodes[^1];
        AssertNear(last + 4f * lastSegment, end.Position);
        Assert.Equal(end.Position, end.Handle);
        Assert.Equal(nodes[^2].Position, nodes[^2].Handle);   // the last point pulls nowhere
    }

    [Fact]
    public void A_course_starting_straight_along_Z_runs_up_from_minus_20()
    {
        using var host = Host();
        var (_, view) = Build(1, 80);
        var data = view.courseData!;
        AssertNear(new Vector3(0, 0, 2), data.GetPointAt(0, 0).position);
        AssertNear(new Vector3(0, 0, 4), data.GetPointAt(1, 0).position);

        var nodes = view.spline!.Spline.Nodes;
        AssertNear(new Vector3(0, 0, -20), nodes[0].Position);
        // On this course run-up point p lies at z = 2p while point 0 lies at 2, so nodes 9 and 10
        // are 4 units apart, twice the gap between points 0 and 1.
        AssertNear(new Vector3(0, 0, -2), nodes[9].Position);
        AssertNear(new Vector3(0, 0, -20), view.spline.Spline.GetPoint(0f));
    }

    [Theory]
    [InlineData(1, 80)]
    [InlineData(12, 100)]
    public void The_goal_stands_3_units_past_the_last_point_under_the_stage_and_is_announced_once(int seed, int length)
    {
        using var host = Host();
        var log = new List<string>();
        var (stage, view) = Build(seed, length, log);
        var last = view.courseData!.GetPointAt(length - 1, 0);

        Assert.Equal(last.position, view.lastPosition);
        Assert.Equal(new Vector3(0, last.orientation, 0), view.lastDirection);
        Assert.Equal(new[] { $"goal at {last.position}" }, log);   // fired after the goal data was set

        var goal = stage.Transform.Find("goal");
        Assert.NotNull(goal);
        Assert.Null(view.Transform.Find("goal"));
        // The orientation is a yaw in degrees: 0 faces +Z and 90 faces +X.
        float o = last.orientation * Mathx.Deg2Rad;
        var forward = new Vector3(MathF.Sin(o), 0, MathF.Cos(o));
        AssertNear(last.position + 3f * forward, goal!.Position, 1e-3f);
        AssertNear(forward, goal.Forward, 1e-4f);
        Assert.NotNull(goal.SceneObject.GetComponentInChildren<MeshRenderer>());
        Assert.Single(view.GetComponents<MeshCollider>());   // the course itself is solid, on its own node

        // The event is not replayed: a subscriber arriving after CreateCourse hears nothing.
        var late = 0;
        view.OnCreateGoal.Subscribe(() => late++);
        host.RunFrames(5);
        Assert.Equal(0, late);
        Assert.Single(log);
    }

    /// <summary>An upward-facing triangle of the mesh under (x, z), and the surface height there; false when none.</summary>
    private static bool HeightUnder(Mesh mesh, float x, float z, float nearY, out float height)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // The first condition drops faces that point down or have no area, which also keeps
            // the divisor d from being zero. The second works on squares and wants n.Y to be at
            // least about 0.894 of the length, a tilt of up to about 27 degrees, so steep sides do
            // not count as surface.
            if (n.Y <= 0f || n.Y * n.Y < 0.8f * n.LengthSquared()) continue;
            // barycentric in the XZ plane
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            float l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float l3 = 1f - l1 - l2;
            // The slack accepts a point on a shared edge, which rounding could otherwise put just
            // outside both triangles.
            if (l1 < -1e-4f || l2 < -1e-4f || l3 < -1e-4f) continue;
            float y = l1 * a.Y + l2 * b.Y + l3 * c.Y;
            // A face at another height over the same spot is passed over, and the search goes on
            // for one near the expected level.
            if (MathF.Abs(y - nearY) > 0.5f) continue;
            height = y;
            return true;
        }
        height = 0f;
        return false;
    }

    [Theory]
    [InlineData(1, 80)]
    [InlineData(7, 85)]
    [InlineData(12, 100)]
    public void The_surface_faces_up_under_every_lane_from_minus_3_to_3_all_along_the_course(int seed, int length)
    {
        using var host = Host();
        var (_, view) = Build(seed, length);
        var renderer = view.GetComponent<MeshRenderer>()!;
        var mesh = renderer.Mesh;
        Assert.NotNull(mesh);
        Assert.Same(mesh, view.GetComponent<CourseSurface>()!.Mesh);
        Assert.Null(Resources.Load<MeshRenderer>(CourseView.TemplatePath)!.Mesh);   // the template keeps no course

        var data = view.courseData!;
        // Steps of 2.5 land both on points and halfway between them, so interpolated stretches are
        // checked too.
        for (float p = -8f; p < length - 1; p += 2.5f)
        foreach (var lane in new[] { -3.5f, -3f, 0f, 3f, 3.5f })
        {
            var point = data.GetPointAt(p, lane).position;
            Assert.True(HeightUnder(mesh!, point.X, point.Z, point.Y, out float y), $"no surface under progress {p}, lane {lane} at {point}");
            // Tighter than the 0.5 that HeightUnder allows: a surface 0.3 off is found there but
            // fails here.
            Assert.True(MathF.Abs(y - point.Y) < 0.15f, $"surface at {y} under {point}");
        }
    }
}
