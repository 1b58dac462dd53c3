using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// Collects vertices and triangles into a <see cref="Mesh"/>. The flat helpers give every face vertices of its
/// own with the face normal, which is the low-poly look; <see cref="AddVertex"/> and <see cref="AddTriangle"/>
/// share vertices. Winding follows <see cref="Mesh"/>: clockwise seen from the front.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<int> _indices = new();
    private bool _hasColors;

    /// <summary>Colour given to vertices added from now on; null adds them white once any vertex has a colour.</summary>
    public Rgba? Color { get; set; }

    public int VertexCount => _vertices.Count;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        if (Color.HasValue && !_hasColors)
        {
            _hasColors = true;
            for (int i = _colors.Count; i < _vertices.Count; i++) _colors.Add(Rgba.White);
        }
        _vertices.Add(position);
        _normals.Add(normal);
        if (_hasColors) _colors.Add(Color ?? Rgba.White);
        return _vertices.Count - 1;
    }

    /// <summary>A triangle over vertices already added. Throws for an index that does not exist yet.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        int n = _vertices.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle ({a}, {b}, {c}) refers to a vertex that was not added (there are {n}).");
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>A triangle with its own three vertices and its face normal. Degenerate triangles are skipped.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var cross = Vector3.Cross(b - a, c - a);
        float len = cross.Length();
        if (len < 1e-12f) return;
        var n = cross / len;
        int i = AddVertex(a, n);
        AddVertex(b, n);
        AddVertex(c, n);
        _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
    }

    /// <summary>Two flat triangles (a, b, c) and (a, c, d): the corners go clockwise seen from the front.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddFlatTriangle(a, b, c);
        AddFlatTriangle(a, c, d);
    }

    /// <summary>A flat rectangle around <paramref name="center"/> spanned by two half-edge vectors, facing cross(halfU, halfV).</summary>
    public void AddFlatQuad(Vector3 center, Vector3 halfU, Vector3 halfV)
    {
        var c0 = center - halfU - halfV;
        AddFlatQuad(c0, c0 + 2 * halfU, c0 + 2 * halfU + 2 * halfV, c0 + 2 * halfV);
    }

    /// <summary>
    /// A flat triangle turned so that its front faces away from <paramref name="inside"/> (for closed convex shapes
    /// built around a point).
    /// </summary>
    public void AddFlatTriangleFacingAway(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) AddFlatTriangle(a, c, b);
        else AddFlatTriangle(a, b, c);
    }

    /// <summary>
    /// Adds a copy of <paramref name="mesh"/> moved by <paramref name="transform"/> (normals by its inverse transpose;
    /// a mirroring transform reverses the winding so fronts stay fronts). <paramref name="color"/> overrides the
    /// mesh's own vertex colours.
    /// </summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Rgba? color = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Validate();
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        bool mirrored = transform.GetDeterminant() < 0;
        var keep = Color;
        int first = _vertices.Count;
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        for (int i = 0; i < verts.Length; i++)
        {
            Color = color ?? (mesh.Colors is { } cs ? cs[i] : keep);
            var n = normals.Length == verts.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            float len = n.Length();
            AddVertex(Vector3.Transform(verts[i], transform), len > 1e-12f ? n / len : Vector3.UnitY);
        }
        Color = keep;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            _indices.Add(first + idx[i]);
            _indices.Add(first + (mirrored ? idx[i + 2] : idx[i + 1]));
            _indices.Add(first + (mirrored ? idx[i + 1] : idx[i + 2]));
        }
    }

    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Indices = _indices.ToArray(),
            Colors = _hasColors ? _colors.ToArray() : null,
        };
        return mesh;
    }

    public void Clear()
    {
        _vertices.Clear(); _normals.Clear(); _colors.Clear(); _indices.Clear();
        _hasColors = false;
    }
}
