using System.Numerics;
using Project.Game.Course;
using Shoal.Engine;

namespace Project.Game.Sea;

/// <summary>
/// The sandy sea floor around the course, rebuilt whenever the course's spline is: flat beside the band (at the
/// height scenery stands on), rising and falling into low dunes farther out, in square chunks so the camera culls
/// what is behind it. Until the layout places its own scenery, a few stand-ins of <see cref="SceneryContent"/>
/// stand beside the course; the layout takes them away with <see cref="RemoveStandInScenery"/>.
/// </summary>
public sealed class SeaBed : Behaviour
{
    [Serialized] public CourseSpline? spline;
    [Serialized] public float floorHeight = -0.12f;
    /// <summary>How far the floor reaches beyond the course on every side.</summary>
    [Serialized] public float margin = 90f;
    [Serialized] public float cellSize = 6f;
    [Serialized] public int cellsPerChunk = 8;
    /// <summary>Distance from the centre line within which the floor stays flat, and where dunes reach full height.</summary>
    [Serialized] public float flatWithin = 9f;
    [Serialized] public float dunesFrom = 24f;
    [Serialized] public float duneHeight = 3f;
    [Serialized] public Rgba sand = new(0.86f, 0.76f, 0.55f);
    [Serialized] public Rgba sandDark = new(0.62f, 0.6f, 0.48f);
    /// <summary>Stand-in scenery every this many world units along the course, alternating sides; 0 places none.</summary>
    [Serialized] public float standInSpacing = 4.5f;

    private readonly List<SplineSample> _samples = new();
    private readonly List<SceneObject> _chunks = new();
    private readonly List<SceneObject> _standIns = new();
    private CourseSpline? _listening;
    private Material? _material;

    /// <summary>The floor's chunks built last.</summary>
    public IReadOnlyList<SceneObject> Chunks => _chunks;
    /// <summary>Stand-in scenery placed with the floor (none once the layout removed them).</summary>
    public IReadOnlyList<SceneObject> StandIns => _standIns;

    protected override void OnEnable()
    {
        _listening = spline ?? GetComponent<CourseSpline>();
        if (_listening is null) return;
        _listening.Recomputed += OnRecomputed;
        if (_listening.Spline.NodeCount >= 2 && _chunks.Count == 0) Rebuild();
    }

    protected override void OnDisable()
    {
        if (_listening is not null) _listening.Recomputed -= OnRecomputed;
        _listening = null;
    }

    private void OnRecomputed(CourseSpline source) => Rebuild();

    /// <summary>Takes the stand-in scenery away, for the layout that places the scenery itself.</summary>
    public void RemoveStandInScenery()
    {
        foreach (var s in _standIns) Destroy(s);
        _standIns.Clear();
    }

    /// <summary>The floor's height at a point of the course node's plane (flat near the course, dunes farther out).</summary>
    public float HeightAt(float x, float z) => floorHeight + Relief(x, z, DistanceToCourse(x, z));

    /// <summary>Builds the floor and the stand-ins for the spline as it is now.</summary>
    public void Rebuild()
    {
        foreach (var c in _chunks) Destroy(c);
        _chunks.Clear();
        RemoveStandInScenery();
        var source = _listening ?? spline ?? GetComponent<CourseSpline>();
        if (source is null || source.Spline.NodeCount < 2) return;
        source.Spline.SampleEvery(4f, _samples);

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in _samples)
        {
            min = Vector2.Min(min, new Vector2(s.Position.X, s.Position.Z));
            max = Vector2.Max(max, new Vector2(s.Position.X, s.Position.Z));
        }
        min -= new Vector2(margin);
        max += new Vector2(margin);
        float chunkSize = cellSize * cellsPerChunk;
        int chunksX = (int)MathF.Ceiling((max.X - min.X) / chunkSize);
        int chunksZ = (int)MathF.Ceiling((max.Y - min.Y) / chunkSize);
        _material ??= new Material("Sea floor", Rgba.White);
        for (int cz = 0; cz < chunksZ; cz++)
        for (int cx = 0; cx < chunksX; cx++)
            _chunks.Add(BuildChunk(min + new Vector2(cx, cz) * chunkSize, cx, cz));
        PlaceStandIns();
    }

    private SceneObject BuildChunk(Vector2 origin, int cx, int cz)
    {
        var chunk = new SceneObject("SeaFloor " + cx + "," + cz);
        chunk.Transform.SetParent(Transform, worldPositionStays: false);
        var r = chunk.AddComponent<MeshRenderer>();
        r.SharedMaterial = _material!;
        // the floor is only drawn: a run that draws nothing keeps the chunk without its triangles
        if (!SceneObject.World.SkipsEyeOnlyWork) r.Mesh = BuildChunkMesh(origin, cx, cz);
        return chunk;
    }

    private Mesh BuildChunkMesh(Vector2 origin, int cx, int cz)
    {
        int n = cellsPerChunk;
        var heights = new float[(n + 1) * (n + 1)];
        for (int j = 0; j <= n; j++)
        for (int i = 0; i <= n; i++)
        {
            float x = origin.X + i * cellSize, z = origin.Y + j * cellSize;
            heights[j * (n + 1) + i] = HeightAt(x, z);
        }
        var b = new MeshBuilder();
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
        {
            Vector3 P(int di, int dj) => new(origin.X + (i + di) * cellSize, heights[(j + dj) * (n + 1) + i + di], origin.Y + (j + dj) * cellSize);
            var p00 = P(0, 0); var p10 = P(1, 0); var p11 = P(1, 1); var p01 = P(0, 1);
            // alternate the diagonal so the facets do not line up in stripes
            bool flip = ((i + j + cx + cz) & 1) == 0;
            if (flip)
            {
                Face(b, p00, p10, p11);
                Face(b, p00, p11, p01);
            }
            else
            {
                Face(b, p00, p10, p01);
                Face(b, p10, p11, p01);
            }
        }
        return b.Build("SeaFloor");

        void Face(MeshBuilder mb, Vector3 a, Vector3 c, Vector3 d)
        {
            float h = (a.Y + c.Y + d.Y) / 3f - floorHeight;
            float grain = Hash((int)MathF.Floor(a.X * 0.37f + c.Z * 0.21f), (int)MathF.Floor(d.Z * 0.33f)) * 0.06f;
            float t = Math.Clamp(0.55f + h / (2f * duneHeight) + grain, 0f, 1f);
            mb.Color = Mix(sandDark, sand, t);
            if (Vector3.Dot(Vector3.Cross(c - a, d - a), Vector3.UnitY) >= 0f) mb.AddFlatTriangle(a, c, d);
            else mb.AddFlatTriangle(a, d, c);
        }
    }

    private float DistanceToCourse(float x, float z)
    {
        float best = float.MaxValue;
        var p = new Vector2(x, z);
        for (int i = 0; i < _samples.Count; i++)
        {
            var s = _samples[i].Position;
            float d = Vector2.DistanceSquared(p, new Vector2(s.X, s.Z));
            if (d < best) best = d;
        }
        return MathF.Sqrt(best);
    }

    private float Relief(float x, float z, float distance)
    {
        float ramp = Math.Clamp((distance - flatWithin) / (dunesFrom - flatWithin), 0f, 1f);
        if (ramp <= 0f) return 0f;
        ramp = ramp * ramp * (3f - 2f * ramp);
        float dunes = Noise(x / 23f, z / 23f) * 0.7f + Noise(x / 9f + 17f, z / 9f - 5f) * 0.3f;   // -1..1
        return ramp * duneHeight * dunes;
    }

    private void PlaceStandIns()
    {
        if (standInSpacing <= 0f || _samples.Count < 2) return;
        float length = _samples[^1].Distance;
        int k = 0;
        for (float d = 12f; d < length - 4f; d += standInSpacing, k++)
        {
            var s = SampleAt(d);
            int side = (k & 1) == 0 ? 1 : -1;
            // one close beside the band, one farther out on the other side for depth
            Place(s, k, side * (5.6f + 3f * Hash01(k, 3)), 0.9f + 0.5f * Hash01(k, 5));
            Place(s, k + 1000, -side * (11f + 9f * Hash01(k, 13)), 1.1f + 0.8f * Hash01(k, 17));
        }
    }

    private void Place(in SplineSample s, int k, float lane, float scale)
    {
        var templates = SceneryContent.StandInPaths;
        var template = Resources.Load<SceneObject>(templates[(int)(Hash01(k, 7) * templates.Length) % templates.Length]);
        if (template is null) return;
        var item = Instantiate(template, Transform);
        var pos = s.Position + s.Right * lane;
        item.Transform.LocalPosition = new Vector3(pos.X, HeightAt(pos.X, pos.Z), pos.Z);
        item.Transform.LocalEulerAngles = new Vector3(0f, Hash01(k, 11) * 360f, 0f);
        item.Transform.LocalScale = new Vector3(scale);
        _standIns.Add(item);
    }

    private SplineSample SampleAt(float distance)
    {
        for (int i = 1; i < _samples.Count; i++)
            if (_samples[i].Distance >= distance) return _samples[i - 1];
        return _samples[^1];
    }

    // ---- deterministic noise: the floor never draws from the game's random generator ----

    private static float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 32767.5f - 1f;   // -1..1
        }
    }

    private static float Hash01(int k, int salt) => Hash(k, salt) * 0.5f + 0.5f;

    private static float Noise(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0), b = Hash(x0 + 1, y0), c = Hash(x0, y0 + 1), d = Hash(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static Rgba Mix(Rgba a, Rgba b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
