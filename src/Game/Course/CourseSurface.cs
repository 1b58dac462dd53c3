using System.Numerics;
using Shoal.Engine;

namespace Project.Game.Course;

/// <summary>
/// The visible course: a flat band along the spline of <see cref="CourseSpline"/> on the same node, with a low
/// rail on either side and a skirt below it, in that node's local space. Rebuilt whenever the spline is recomputed;
/// the band alternates two shades every <see cref="tileLength"/> so that motion along a straight stays visible.
/// </summary>
public sealed class CourseSurface : Behaviour
{
    /// <summary>Width of the flat band between the rails.</summary>
    [Serialized] public float width = 9f;
    [Serialized] public float railWidth = 0.4f;
    [Serialized] public float railHeight = 0.35f;
    /// <summary>How far the outer faces reach below the band, so that slopes never show a gap under the edge.</summary>
    [Serialized] public float skirtDepth = 1f;
    /// <summary>Greatest distance along the spline between two cross-sections.</summary>
    [Serialized] public float spacing = 1f;
    [Serialized] public float tileLength = 2f;
    [Serialized] public Rgba bandColor = new(0.13f, 0.64f, 0.68f);
    [Serialized] public Rgba bandColorAlt = new(0.19f, 0.73f, 0.73f);
    [Serialized] public Rgba railColor = new(0.05f, 0.37f, 0.45f);
    [Serialized] public Rgba skirtColor = new(0.03f, 0.25f, 0.32f);
    [Serialized] public CourseSpline? spline;
    [Serialized] public MeshRenderer? meshRenderer;

    private readonly List<SplineSample> _samples = new();
    private CourseSpline? _listening;
    private int _builtVersion = -1;
    private Mesh? _mesh;

    /// <summary>The surface built last; null before the spline had two nodes.</summary>
    public Mesh? Mesh => _mesh;

    protected override void OnEnable()
    {
        _listening = spline ?? GetComponent<CourseSpline>()
            ?? throw new InvalidOperationException($"The course surface on '{Name}' has no spline: add a CourseSpline to its node or set spline.");
        _listening.Recomputed += OnRecomputed;
        if (_listening.Spline.Version != _builtVersion) Rebuild();
    }

    protected override void OnDisable()
    {
        if (_listening is not null) _listening.Recomputed -= OnRecomputed;
        _listening = null;
    }

    private void OnRecomputed(CourseSpline source) => Rebuild();

    /// <summary>Builds the surface from the spline as it is now and hands it to the renderer.</summary>
    public void Rebuild()
    {
        var source = _listening ?? spline ?? GetComponent<CourseSpline>();
        if (source is null) return;
        var curve = source.Spline;
        _builtVersion = curve.Version;
        var renderer = meshRenderer ?? GetComponent<MeshRenderer>();
        // the surface is only drawn: nothing plays against its triangles
        if (curve.NodeCount < 2 || SceneObject.World.SkipsEyeOnlyWork)
        {
            _mesh = null;
            if (renderer is not null) renderer.Mesh = null;
            return;
        }

        curve.SampleEvery(spacing, _samples);
        var b = new MeshBuilder();
        float half = width * 0.5f;
        float outer = half + railWidth;
        var up = Vector3.UnitY;
        for (int i = 0; i + 1 < _samples.Count; i++)
        {
            var s0 = _samples[i];
            var s1 = _samples[i + 1];
            int tile = (int)MathF.Floor(0.5f * (s0.Distance + s1.Distance) / tileLength);

            b.Color = (tile & 1) == 0 ? bandColor : bandColorAlt;
            Quad(b, At(s0, -half, 0), At(s1, -half, 0), At(s1, half, 0), At(s0, half, 0), up);

            b.Color = railColor;
            for (int side = -1; side <= 1; side += 2)
            {
                var outward = s0.Right * side;
                // inner face toward the band, the rail's top, its outer face down to the skirt
                Quad(b, At(s0, side * half, 0), At(s1, side * half, 0), At(s1, side * half, railHeight), At(s0, side * half, railHeight), -outward);
                Quad(b, At(s0, side * half, railHeight), At(s1, side * half, railHeight), At(s1, side * outer, railHeight), At(s0, side * outer, railHeight), up);
                b.Color = skirtColor;
                Quad(b, At(s0, side * outer, railHeight), At(s1, side * outer, railHeight), At(s1, side * outer, -skirtDepth), At(s0, side * outer, -skirtDepth), outward);
                b.Color = railColor;
            }
        }
        _mesh = b.Build("CourseSurface");
        if (renderer is not null) renderer.Mesh = _mesh;
    }

    private static Vector3 At(in SplineSample s, float lateral, float height)
        => s.Position + s.Right * lateral + new Vector3(0f, height, 0f);

    /// <summary>A flat quad over four corners in order round its edge, its front turned toward <paramref name="facing"/>.</summary>
    private static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 facing)
    {
        var normal = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(normal, facing) >= 0f) b.AddFlatQuad(p0, p1, p2, p3);
        else b.AddFlatQuad(p0, p3, p2, p1);
    }
}
