using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// A chain of cubic Bezier segments through a list of nodes. Segment i runs from node i to node i + 1 with the
/// control points P_i, H_i, 2·P_(i+1) − H_(i+1), P_(i+1): it leaves a node toward its handle and reaches the
/// next node from the mirror of that node's handle, so the curve is smooth (C1) through every node.
/// </summary>
/// <remarks>
/// A plain object, not a component: its points are in whatever space its owner keeps them in (the course view
/// keeps them in its own local space and builds its surface mesh there). The parameter t runs over [0, 1]
/// across the whole spline with equal shares per segment; distances are arc lengths, kept in a table of
/// <see cref="SamplesPerSegment"/> pieces per segment that is built on first use and rebuilt after any node change.
/// Reading an empty spline throws; a single node is a spline of length 0 at that point.
/// </remarks>
public sealed class BezierSpline
{
    private readonly List<SplineNode> _nodes = new();
    private float[] _distances = [];  // arc length at table entry j = segment * SamplesPerSegment + k
    private bool _tableValid;
    private float _length;

    /// <param name="samplesPerSegment">Pieces per segment in the arc-length table (at least 1).</param>
    public BezierSpline(int samplesPerSegment = 16)
    {
        if (samplesPerSegment < 1)
            throw new ArgumentOutOfRangeException(nameof(samplesPerSegment), samplesPerSegment, "A spline needs at least one arc-length sample per segment.");
        SamplesPerSegment = samplesPerSegment;
    }

    public int SamplesPerSegment { get; }

    public IReadOnlyList<SplineNode> Nodes => _nodes;
    public int NodeCount => _nodes.Count;

    /// <summary>Number of curve segments: one less than the nodes, 0 for fewer than two.</summary>
    public int SegmentCount => Math.Max(0, _nodes.Count - 1);

    /// <summary>Bumped by every change of the nodes; whoever builds geometry from the spline can compare it to rebuild.</summary>
    public int Version { get; private set; }

    // ---- nodes ----

    public void AddNode(SplineNode node)
    {
        Validate(node);
        _nodes.Add(node);
        Changed();
    }

    /// <summary>Adds a node at <paramref name="position"/> with its handle point (absolute, same space).</summary>
    public void AddNode(Vector3 position, Vector3 handle) => AddNode(new SplineNode(position, handle));

    public void InsertNode(int index, SplineNode node)
    {
        if ((uint)index > (uint)_nodes.Count) throw new ArgumentOutOfRangeException(nameof(index), index, $"A node can be inserted at 0..{_nodes.Count}.");
        Validate(node);
        _nodes.Insert(index, node);
        Changed();
    }

    public void SetNode(int index, SplineNode node)
    {
        CheckNodeIndex(index);
        Validate(node);
        _nodes[index] = node;
        Changed();
    }

    public void RemoveNodeAt(int index)
    {
        CheckNodeIndex(index);
        _nodes.RemoveAt(index);
        Changed();
    }

    public void ClearNodes()
    {
        _nodes.Clear();
        Changed();
    }

    /// <summary>Replaces all nodes at once (one version bump).</summary>
    public void SetNodes(IEnumerable<SplineNode> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        var list = new List<SplineNode>(nodes);
        foreach (var n in list) Validate(n);
        _nodes.Clear();
        _nodes.AddRange(list);
        Changed();
    }

    /// <summary>Builds the arc-length table now instead of on the next distance query.</summary>
    public void Recompute() => EnsureTable();

    private void Changed()
    {
        Version++;
        _tableValid = false;
    }

    private static void Validate(SplineNode node)
    {
        if (!IsFinite(node.Position) || !IsFinite(node.Handle))
            throw new ArgumentException($"A spline node needs finite coordinates; got position {node.Position}, handle {node.Handle}.", nameof(node));

        static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }

    private void CheckNodeIndex(int index)
    {
        if ((uint)index >= (uint)_nodes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The spline has {_nodes.Count} nodes.");
    }

    // ---- by parameter ----

    /// <summary>The point at <paramref name="t"/> in [0, 1] over the whole spline (clamped); t = i / SegmentCount is node i.</summary>
    public Vector3 GetPoint(float t)
    {
        if (!Locate(t, out int seg, out float u)) return _nodes[0].Position;
        return PointOnSegment(seg, u);
    }

    /// <summary>The derivative of the curve by the whole-spline <paramref name="t"/>: SegmentCount times the segment's own derivative.</summary>
    public Vector3 GetTangent(float t)
    {
        if (!Locate(t, out int seg, out float u)) return Vector3.Zero;
        return DerivativeOnSegment(seg, u) * SegmentCount;
    }

    /// <summary>Unit direction of travel at <paramref name="t"/>; see <see cref="GetDirectionOnSegment"/> for flat spots.</summary>
    public Vector3 GetDirection(float t)
    {
        if (!Locate(t, out int seg, out float u)) return Vector3.Zero;
        return DirectionOnSegment(seg, u);
    }

    /// <summary>The point at <paramref name="t"/> in [0, 1] (clamped) on segment <paramref name="segment"/>.</summary>
    public Vector3 GetPointOnSegment(int segment, float t)
    {
        CheckSegment(segment);
        return PointOnSegment(segment, Clamp01(t));
    }

    /// <summary>The derivative of segment <paramref name="segment"/> by its own t: 3 (H − P) at its start.</summary>
    public Vector3 GetTangentOnSegment(int segment, float t)
    {
        CheckSegment(segment);
        return DerivativeOnSegment(segment, Clamp01(t));
    }

    /// <summary>
    /// Unit direction of travel on a segment. Where the derivative vanishes (a handle on its node) the direction
    /// the curve takes from there is used; zero only when the whole spline is a single point.
    /// </summary>
    public Vector3 GetDirectionOnSegment(int segment, float t)
    {
        CheckSegment(segment);
        return DirectionOnSegment(segment, Clamp01(t));
    }

    // ---- by distance ----

    /// <summary>Arc length of the whole spline.</summary>
    public float Length
    {
        get
        {
            RequireNodes();
            EnsureTable();
            return _length;
        }
    }

    public float GetSegmentLength(int segment)
    {
        CheckSegment(segment);
        EnsureTable();
        return _distances[(segment + 1) * SamplesPerSegment] - _distances[segment * SamplesPerSegment];
    }

    /// <summary>Arc length from the start of the spline to node <paramref name="index"/>.</summary>
    public float GetDistanceAtNode(int index)
    {
        CheckNodeIndex(index);
        EnsureTable();
        return index == 0 ? 0f : _distances[index * SamplesPerSegment];
    }

    /// <summary>The whole-spline t of the point <paramref name="distance"/> along the curve (clamped to [0, Length]).</summary>
    public float GetTAtDistance(float distance)
    {
        if (!LocateDistance(distance, out int seg, out float u)) return 0f;
        return (seg + u) / SegmentCount;
    }

    /// <summary>The point <paramref name="distance"/> along the curve from its start, clamped to [0, Length].</summary>
    public Vector3 GetPointAtDistance(float distance)
    {
        if (!LocateDistance(distance, out int seg, out float u)) return _nodes[0].Position;
        return PointOnSegment(seg, u);
    }

    /// <summary>Unit direction of travel <paramref name="distance"/> along the curve.</summary>
    public Vector3 GetDirectionAtDistance(float distance)
    {
        if (!LocateDistance(distance, out int seg, out float u)) return Vector3.Zero;
        return DirectionOnSegment(seg, u);
    }

    /// <summary>Point, direction, right vector and parameter <paramref name="distance"/> along the curve.</summary>
    public SplineSample GetSampleAtDistance(float distance)
    {
        float d = ClampDistance(distance);
        if (!LocateDistance(d, out int seg, out float u))
            return new SplineSample(_nodes[0].Position, Vector3.Zero, Vector3.UnitX, 0f, 0f);
        var dir = DirectionOnSegment(seg, u);
        var right = Vector3.Transform(Vector3.UnitX, Mathx.LookRotation(dir, Vector3.UnitY));
        return new SplineSample(PointOnSegment(seg, u), dir, right, d, (seg + u) / SegmentCount);
    }

    /// <summary><paramref name="count"/> (at least 2) samples evenly spaced by arc length, the first at the start and the last at the end.</summary>
    public SplineSample[] Sample(int count)
    {
        var list = new List<SplineSample>(Math.Max(count, 0));
        Sample(count, list);
        return list.ToArray();
    }

    /// <summary>Clears <paramref name="into"/> and fills it with <paramref name="count"/> (at least 2) samples evenly spaced by arc length.</summary>
    public void Sample(int count, List<SplineSample> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (count < 2) throw new ArgumentOutOfRangeException(nameof(count), count, "Sampling needs at least 2 samples (the start and the end).");
        float length = Length;
        into.Clear();
        for (int i = 0; i < count; i++)
        {
            float d = i == count - 1 ? length : length * i / (count - 1);
            into.Add(GetSampleAtDistance(d));
        }
    }

    /// <summary>
    /// Clears <paramref name="into"/> and fills it with evenly spaced samples no more than
    /// <paramref name="spacing"/> apart along the curve, from its start to its end (at least 2).
    /// </summary>
    public void SampleEvery(float spacing, List<SplineSample> into)
    {
        if (!(spacing > 0f) || float.IsInfinity(spacing))
            throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "The spacing must be a positive finite distance.");
        int intervals = (int)MathF.Ceiling(Length / spacing - 1e-4f);
        Sample(Math.Max(2, intervals + 1), into);
    }

    // ---- internals ----

    private void RequireNodes()
    {
        if (_nodes.Count == 0)
            throw new InvalidOperationException("The spline has no nodes: add nodes before reading points from it.");
    }

    private void CheckSegment(int segment)
    {
        if ((uint)segment >= (uint)SegmentCount)
            throw new ArgumentOutOfRangeException(nameof(segment), segment, $"The spline has {SegmentCount} segments ({_nodes.Count} nodes).");
    }

    private static float Clamp01(float t)
    {
        if (float.IsNaN(t)) throw new ArgumentException("The spline parameter is NaN.", nameof(t));
        return Math.Clamp(t, 0f, 1f);
    }

    private float ClampDistance(float distance)
    {
        if (float.IsNaN(distance)) throw new ArgumentException("The distance is NaN.", nameof(distance));
        return Math.Clamp(distance, 0f, Length);
    }

    /// <summary>Segment and local t of a whole-spline t; false for a single node.</summary>
    private bool Locate(float t, out int segment, out float u)
    {
        RequireNodes();
        t = Clamp01(t);
        int segments = SegmentCount;
        segment = 0;
        u = 0f;
        if (segments == 0) return false;
        float s = t * segments;
        segment = Math.Min((int)s, segments - 1);
        u = Math.Clamp(s - segment, 0f, 1f);
        return true;
    }

    /// <summary>Segment and local t of the point at an arc length; false for a single node.</summary>
    private bool LocateDistance(float distance, out int segment, out float u)
    {
        float d = ClampDistance(distance);
        segment = 0;
        u = 0f;
        if (SegmentCount == 0) return false;
        int s = SamplesPerSegment;
        int last = SegmentCount * s;
        if (d >= _length)
        {
            segment = SegmentCount - 1;
            u = 1f;
            return true;
        }

        // Largest entry j < last with distance[j] <= d (a later one wins ties, skipping empty stretches).
        int lo = 0, hi = last - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_distances[mid] <= d) lo = mid;
            else hi = mid - 1;
        }
        int j = lo;
        segment = j / s;
        int k = j % s;
        float a = (float)k / s, b = (float)(k + 1) / s;
        float remainder = d - _distances[j];
        float piece = _distances[j + 1] - _distances[j];
        if (remainder <= 0f || piece <= 0f) { u = a; return true; }
        if (remainder >= piece) { u = b; return true; }

        // Newton on the arc length from the earlier entry, kept inside the bracket [a, b].
        float low = a, high = b;
        float tau = a + (b - a) * (remainder / piece);
        for (int i = 0; i < 16; i++)
        {
            float f = ArcLength(segment, a, tau) - remainder;
            if (MathF.Abs(f) <= 1e-6f * (1f + piece)) break;
            if (f > 0f) high = tau; else low = tau;
            float speed = DerivativeOnSegment(segment, tau).Length();
            float next = speed > 0f ? tau - f / speed : 0.5f * (low + high);
            tau = next > low && next < high ? next : 0.5f * (low + high);
        }
        u = tau;
        return true;
    }

    /// <summary>
    /// Arc length of a segment between two of its parameters by 3-point Gauss–Legendre quadrature of its speed:
    /// exact where the segment is straight (the speed is then a quadratic), very close on table-sized pieces of a curve.
    /// </summary>
    private float ArcLength(int segment, float a, float b)
    {
        const float x = 0.7745966692f, w0 = 8f / 9f, w1 = 5f / 9f;
        float half = 0.5f * (b - a), mid = 0.5f * (a + b);
        return half * (w0 * DerivativeOnSegment(segment, mid).Length()
                       + w1 * DerivativeOnSegment(segment, mid - half * x).Length()
                       + w1 * DerivativeOnSegment(segment, mid + half * x).Length());
    }

    private void EnsureTable()
    {
        if (_tableValid) return;
        int s = SamplesPerSegment;
        int entries = SegmentCount * s + 1;
        if (_distances.Length != entries) _distances = new float[entries];
        double total = 0;
        for (int j = 1; j < entries; j++)
        {
            int seg = (j - 1) / s;
            int k = j - 1 - seg * s;
            total += ArcLength(seg, (float)k / s, (float)(k + 1) / s);
            _distances[j] = (float)total;
        }
        _length = (float)total;
        _tableValid = true;
    }

    private void ControlPoints(int segment, out Vector3 c0, out Vector3 c1, out Vector3 c2, out Vector3 c3)
    {
        var a = _nodes[segment];
        var b = _nodes[segment + 1];
        c0 = a.Position;
        c1 = a.Handle;
        c2 = b.MirroredHandle;
        c3 = b.Position;
    }

    private Vector3 PointOnSegment(int segment, float t)
    {
        ControlPoints(segment, out var c0, out var c1, out var c2, out var c3);
        if (t <= 0f) return c0;
        if (t >= 1f) return c3;
        float m = 1f - t;
        return m * m * m * c0 + 3f * m * m * t * c1 + 3f * m * t * t * c2 + t * t * t * c3;
    }

    private Vector3 DerivativeOnSegment(int segment, float t)
    {
        ControlPoints(segment, out var c0, out var c1, out var c2, out var c3);
        float m = 1f - t;
        return 3f * m * m * (c1 - c0) + 6f * m * t * (c2 - c1) + 3f * t * t * (c3 - c2);
    }

    private Vector3 DirectionOnSegment(int segment, float t)
    {
        ControlPoints(segment, out var c0, out var c1, out var c2, out var c3);
        float scale = MathF.Max((c3 - c0).LengthSquared(), MathF.Max((c1 - c0).LengthSquared(), (c3 - c2).LengthSquared()));
        float flat = scale * 1e-10f;
        var d = DerivativeOnSegment(segment, t);
        if (scale > 0f && d.LengthSquared() > flat) return Vector3.Normalize(d);
        if (scale > 0f)
        {
            // A handle on its node: the curve still moves off the node, along the next derivative.
            d = DerivativeOnSegment(segment, t < 0.5f ? t + 1e-3f : t - 1e-3f);
            if (d.LengthSquared() > flat) return Vector3.Normalize(d);
            if ((c3 - c0).LengthSquared() > 0f) return Vector3.Normalize(c3 - c0);
        }
        // A segment that is one point: borrow the direction of the nearest segment that goes somewhere.
        for (int step = 1; step < SegmentCount; step++)
        {
            if (TryChord(segment + step, out var after)) return after;
            if (TryChord(segment - step, out var before)) return before;
        }
        return Vector3.Zero;
    }

    private bool TryChord(int segment, out Vector3 direction)
    {
        direction = default;
        if ((uint)segment >= (uint)SegmentCount) return false;
        var chord = _nodes[segment + 1].Position - _nodes[segment].Position;
        if (chord.LengthSquared() == 0f) return false;
        direction = Vector3.Normalize(chord);
        return true;
    }
}
