/*
 * Checks BezierSpline from three sides: the shape of its cubic segments, the measuring of distance
 * along them, and its answers to degenerate input. A segment runs between two neighbouring nodes,
 * with the first node's handle and the mirror of the second node's handle as its inner control
 * points, and many expected values here are worked out by hand from that rule. Winding and
 * CourseStyle build splines for several of the tests, and Near compares the vectors that carry
 * rounding. The tests share no state, so they can run in any order.
 */
namespace Shoal.Engine.Tests.Spline;

public sealed class BezierSplineTests
{
    // A winding spline with uneven handles, including one handle that sits on its node.
    private static BezierSpline Winding()
    {
        // Four nodes make three segments. The third node's handle equals its position, so it has
        // no tangent of its own, and tests that need a handle direction have to skip it.
        var s = new BezierSpline();
        s.AddNode(new Vector3(0, 0, 0), new Vector3(1, 0, 2));
        s.AddNode(new Vector3(3, 1, 6), new Vector3(5, 1, 7));
        s.AddNode(new Vector3(9, 0, 8), new Vector3(9, 0, 8));
        s.AddNode(new Vector3(12, -1, 3), new Vector3(11, -1, 1));
        return s;
    }

    // Nodes laid out the way the course does it: the handle a fifth of the way toward the next node.
    private static BezierSpline CourseStyle(Vector3[] points)
    {
        var s = new BezierSpline();
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            // The last point has no successor, so n is the point itself and the handle lands on
            // the node. Elsewhere, going from z = 0 to z = 4 puts the handle at z = 0.8.
            var n = i < points.Length - 1 ? points[i + 1] : p;
            s.AddNode(p, 0.8f * p + 0.2f * n);
        }
        return s;
    }

    /// <summary>
    /// A NaN in either vector makes the distance NaN and the comparison false, so a broken result
    /// fails here instead of slipping through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    [Fact]
    public void PassesThroughEveryNodeInOrder()
    {
        var s = Winding();
        Assert.Equal(3, s.SegmentCount);
        // The spline parameter gives each segment an equal share whatever its length, so node i
        // lies at i / 3. That fraction is rounded, hence the tolerance, while the segment ends
        // below must match exactly.
        for (int i = 0; i < s.NodeCount; i++)
            Near(s.Nodes[i].Position, s.GetPoint(i / (float)s.SegmentCount), 1e-5f);
        for (int i = 0; i < s.SegmentCount; i++)
        {
            Assert.Equal(s.Nodes[i].Position, s.GetPointOnSegment(i, 0f));
            Assert.Equal(s.Nodes[i + 1].Position, s.GetPointOnSegment(i, 1f));
        }
        // Parameters outside 0 to 1 are clamped to the first and last node, not extrapolated.
        Assert.Equal(s.Nodes[0].Position, s.GetPoint(-1f));
        Assert.Equal(s.Nodes[^1].Position, s.GetPoint(2f));
    }

    [Fact]
    public void SegmentUsesTheHandleAndTheMirrorOfTheNextNodesHandle()
    {
        var s = Winding();
        var a = s.Nodes[0];
        var b = s.Nodes[1];
        // Reflects the handle through its node: 2 × (3, 1, 6) − (5, 1, 7) = (1, 1, 5).
        var mirror = 2f * b.Position - b.Handle;
        // Bezier at t = 1/2 is (P0 + 3 C1 + 3 C2 + P3) / 8.
        Near((a.Position + 3f * a.Handle + 3f * mirror + b.Position) / 8f, s.GetPointOnSegment(0, 0.5f), 1e-5f);
    }

    [Fact]
    public void LeavesEachNodeTowardItsHandle_AndArrivesFromItsMirroredHandle()
    {
        var s = Winding();
        for (int i = 0; i < s.SegmentCount; i++)
        {
            var from = s.Nodes[i];
            var to = s.Nodes[i + 1];
            // A cubic Bezier starts with the derivative 3(C1 − P0), which is zero when the handle
            // sits on the node. Normalizing that would give NaN, so such a node is skipped.
            if (from.Handle != from.Position)
            {
                Near(3f * (from.Handle - from.Position), s.GetTangentOnSegment(i, 0f));
                Near(Vector3.Normalize(from.Handle - from.Position), s.GetDirectionOnSegment(i, 0f));
            }
            // The last node is skipped as well, because the comparison below needs a segment i +
            // 1. With the Winding nodes only the first segment passes both conditions.
            if (to.Handle != to.Position && i + 1 < s.SegmentCount)
            {
                Near(3f * (to.Position - to.MirroredHandle), s.GetTangentOnSegment(i, 1f));
                // arriving from the mirror means carrying on through the node toward its handle: smooth
                Near(Vector3.Normalize(to.Handle - to.Position), s.GetDirectionOnSegment(i, 1f));
                Near(s.GetDirectionOnSegment(i + 1, 0f), s.GetDirectionOnSegment(i, 1f));
            }
        }
    }

    [Fact]
    public void AHandleOnItsNode_StillGivesTheDirectionTheCurveTakes()
    {
        // The course ends with two nodes whose handles sit on their positions.
        var s = CourseStyle([new(0, 0, 0), new(0, 0, 2), new(2, 0, 4), new(6, 0, 8)]);
        var last = s.SegmentCount - 1;
        var chord = Vector3.Normalize(s.Nodes[^1].Position - s.Nodes[^2].Position);
        // The last handle and its mirror both coincide with the node, so 3(P3 − C2) is zero and
        // the direction has to come from elsewhere. The control points (2, 0, 4), (2.8, 0, 4.8),
        // (6, 0, 8), (6, 0, 8) lie on one line, which makes the chord the right answer at both
        // ends.
        Assert.Equal(Vector3.Zero, s.GetTangentOnSegment(last, 1f));
        Near(chord, s.GetDirectionOnSegment(last, 0f));
        Near(chord, s.GetDirectionOnSegment(last, 1f));
        Near(chord, s.GetDirectionAtDistance(s.Length));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.37f, 0.37f)]
    [InlineData(4f, 4f)]       // a node
    [InlineData(7.777f, 7.777f)]
    [InlineData(13f, 13f)]     // the end
    [InlineData(20f, 13f)]     // clamped
    [InlineData(-3f, 0f)]
    public void OnAStraightSpline_LengthAndDistancesAreExact(float distance, float expectedZ)
    {
        // Uneven spacing, so the curve's speed varies along it.
        var s = CourseStyle([new(0, 0, 0), new(0, 0, 4), new(0, 0, 5), new(0, 0, 11), new(0, 0, 13)]);
        // The length equals the 13 units between the ends only while the curve never runs
        // backwards. The second segment is the tight one: its control points have z = 4, 4.2, 3.8
        // and 5, yet its speed stays above zero. Other spacings could make it double back and
        // lengthen the path.
        Assert.Equal(13f, s.Length, 4);
        Assert.Equal(4f, s.GetDistanceAtNode(1), 4);
        Near(new Vector3(0, 0, expectedZ), s.GetPointAtDistance(distance), 2e-5f);
        Assert.Equal(Vector3.UnitZ, s.GetDirectionAtDistance(distance));
    }

    [Fact]
    public void ArcLengthOfACurve_MatchesAFineIntegrationOfItsSpeed()
    {
        // Two quarter circles of radius 10 with the usual 0.5523 handle length.
        const float r = 10f, k = 0.55228475f * r;
        // The middle handle serves both arcs: its mirror (k, 0, r) closes the first one. The last
        // handle points beyond the end because only its mirror (-r, 0, k) shapes the curve.
        var s = new BezierSpline();
        s.AddNode(new Vector3(r, 0, 0), new Vector3(r, 0, k));
        s.AddNode(new Vector3(0, 0, r), new Vector3(-k, 0, r));
        s.AddNode(new Vector3(-r, 0, 0), new Vector3(-r, 0, -k));
        // Midpoint rule: the speed at the centre of each slice times the slice width, summed in
        // double so that 20000 small terms do not lose digits. It uses only the tangent, so it
        // checks the arc length independently.
        double quarter = 0;
        const int steps = 20000;
        for (int i = 0; i < steps; i++) quarter += s.GetTangentOnSegment(0, (i + 0.5f) / steps).Length() / steps;

        Assert.InRange(s.GetSegmentLength(0), quarter - 1e-3, quarter + 1e-3);
        Assert.InRange(s.Length, 2 * quarter - 2e-3, 2 * quarter + 2e-3);
        Assert.InRange(s.Length, MathF.PI * r - 0.01f, MathF.PI * r + 0.01f);  // and it is nearly a half circle
        // by symmetry the point a quarter of the way is on the 45 degree line, on the circle
        var p = s.GetPointAtDistance(s.Length / 4f);
        Assert.Equal(p.X, p.Z, 3);
        Assert.Equal(r, p.Length(), 2);
        Near(Vector3.Normalize(new Vector3(-1, 0, 1)), s.GetDirectionAtDistance(s.Length / 4f), 1e-3f);
        Near(s.Nodes[1].Position, s.GetPointAtDistance(s.GetDistanceAtNode(1)), 1e-4f);
    }

    [Fact]
    public void ChangingTheNodes_RefreshesTheCachedLength()
    {
        var s = CourseStyle([new(0, 0, 0), new(0, 0, 2)]);
        // Length is read between the edits on purpose: each read can fill the cache, so the next
        // edit has to invalidate it for the following assertion to hold.
        Assert.Equal(2f, s.Length, 4);
        int v = s.Version;
        s.AddNode(new Vector3(0, 0, 5), new Vector3(0, 0, 5));
        Assert.Equal(5f, s.Length, 4);
        s.SetNode(2, new SplineNode(new Vector3(0, 0, 9), new Vector3(0, 0, 9)));
        Assert.Equal(9f, s.Length, 4);
        s.RemoveNodeAt(2);
        Assert.Equal(2f, s.Length, 4);
        // Add, set and remove count one version step each, and the reads of Length in between
        // count none.
        Assert.Equal(v + 3, s.Version);
        s.ClearNodes();
        Assert.Throws<InvalidOperationException>(() => s.Length);
    }

    [Fact]
    public void Sample_SpacesPointsEvenlyFromStartToEnd_WithARightVectorForTheSurface()
    {
        var s = Winding();
        var samples = s.Sample(33);
        Assert.Equal(33, samples.Length);
        Assert.Equal(s.Nodes[0].Position, samples[0].Position);
        Near(s.Nodes[^1].Position, samples[^1].Position, 1e-5f);
        Assert.Equal(s.Length, samples[^1].Distance);
        // 33 samples enclose 32 gaps.
        float step = s.Length / 32f;
        for (int i = 0; i < samples.Length; i++)
        {
            var sm = samples[i];
            Assert.Equal(i * step, sm.Distance, 3);
            Assert.Equal(1f, sm.Direction.Length(), 4);
            Near(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, sm.Direction)), sm.Right);  // horizontal, to the right
            // T is the parameter over the whole spline, not a distance, so feeding it to GetPoint
            // must lead back to the sampled position.
            Near(s.GetPoint(sm.T), sm.Position, 1e-3f);
            if (i > 0) Assert.Equal(step, Vector3.Distance(samples[i - 1].Position, sm.Position), 1); // chords of short arcs
        }

        var straight = CourseStyle([new(0, 0, 0), new(0, 0, 10)]);
        Assert.Equal(Vector3.UnitX, straight.Sample(2)[0].Right);  // travelling +Z, right is +X

        var list = new List<SplineSample> { default };
        s.SampleEvery(0.5f, list);
        // Steps of at most 0.5 over a length L need at least L / 0.5 gaps, and there is one more
        // sample than gaps.
        Assert.True(list.Count >= s.Length / 0.5f + 1);
        Assert.True(list[1].Distance <= 0.5f + 1e-5f);
    }

    [Fact]
    public void DegenerateSplines_FailClearlyOrStayPut()
    {
        var empty = new BezierSpline();
        var ex = Assert.Throws<InvalidOperationException>(() => empty.GetPoint(0.5f));
        Assert.Contains("no nodes", ex.Message);

        var single = new BezierSpline();
        single.AddNode(new Vector3(1, 2, 3), new Vector3(1, 2, 4));
        Assert.Equal(0, single.SegmentCount);
        Assert.Equal(0f, single.Length);
        Assert.Equal(new Vector3(1, 2, 3), single.GetPoint(0.7f));
        Assert.Equal(new Vector3(1, 2, 3), single.GetPointAtDistance(5f));
        // A lone node answers whole-spline queries with its own position, but it has no segment 0
        // to ask about.
        Assert.Throws<ArgumentOutOfRangeException>(() => single.GetPointOnSegment(0, 0.5f));

        // two nodes on one spot, then a real segment: the empty stretch borrows its neighbour's direction
        var stutter = new BezierSpline();
        stutter.AddNode(Vector3.Zero, Vector3.Zero);
        stutter.AddNode(Vector3.Zero, Vector3.Zero);
        stutter.AddNode(new Vector3(4, 0, 0), new Vector3(4, 0, 0));
        Assert.Equal(4f, stutter.Length, 4);
        // The four control points of segment 0 are all zero, so its tangent and its chord both
        // vanish, and +X can only come from segment 1.
        Assert.Equal(Vector3.UnitX, stutter.GetDirectionOnSegment(0, 0.5f));
        Near(new Vector3(2, 0, 0), stutter.GetPointAtDistance(2f));

        // Assert.Throws accepts the exact exception type only, so a derived type such as
        // ArgumentOutOfRangeException would fail the first two checks.
        Assert.Throws<ArgumentException>(() => stutter.AddNode(new Vector3(float.NaN, 0, 0), Vector3.Zero));
        Assert.Throws<ArgumentException>(() => stutter.GetPointAtDistance(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => stutter.Sample(1));
    }
}
