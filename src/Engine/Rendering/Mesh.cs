using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// Triangle geometry shared by reference between renderers (copies of a template keep the same mesh).
/// Triangles are index triples wound clockwise when seen from their front, so a face's normal is
/// normalize(cross(v1 − v0, v2 − v0)). Assigning an array bumps <see cref="Version"/>; after editing an
/// array in place call <see cref="MarkChanged"/> so the renderer uploads the mesh again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private Rgba[]? _colors;
    private Vector2[]? _uv;
    private Bounds _bounds;
    private int _boundsVersion = -1;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); }
    }

    /// <summary>One normal per vertex; empty until set or <see cref="RecalculateNormals"/> runs.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); }
    }

    /// <summary>Vertex indices, three per triangle. Throws when the length is not a multiple of three.</summary>
    public int[] Indices
    {
        get => _indices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}': {value.Length} indices is not a whole number of triangles (three per triangle).", nameof(value));
            _indices = value;
            MarkChanged();
        }
    }

    /// <summary>Optional per-vertex colours, multiplied with the material colour; null draws the material colour alone.</summary>
    public Rgba[]? Colors
    {
        get => _colors;
        set { _colors = value; MarkChanged(); }
    }

    /// <summary>
    /// Optional texture coordinates, one per vertex: (0, 0) is the texture's lower left, (1, 1) its upper right.
    /// Null: the material's texture is not drawn on this mesh.
    /// </summary>
    public Vector2[]? Uv
    {
        get => _uv;
        set { _uv = value; MarkChanged(); }
    }

    public int TriangleCount => _indices.Length / 3;

    /// <summary>Bumped on every change; the renderer re-uploads when it differs from what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Back-end data (the window's GPU buffers for this mesh).</summary>
    public object? BackendData { get; set; }

    /// <summary>The box around all vertices (zero size at the origin for an empty mesh); recomputed after a change.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsVersion == Version) return _bounds;
            if (_vertices.Length == 0) _bounds = default;
            else
            {
                var min = _vertices[0];
                var max = min;
                for (int i = 1; i < _vertices.Length; i++)
                {
                    min = Vector3.Min(min, _vertices[i]);
                    max = Vector3.Max(max, _vertices[i]);
                }
                _bounds = new Bounds(min, max);
            }
            _boundsVersion = Version;
            return _bounds;
        }
    }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Sets each vertex normal to the area-weighted mean of the normals of the triangles that use it: shared
    /// vertices shade smoothly, vertices of their own (as <see cref="MeshBuilder"/> makes them) shade flat.
    /// A vertex used by no triangle, or only by degenerate ones, gets (0, 1, 0).
    /// </summary>
    public void RecalculateNormals()
    {
        Validate();
        var normals = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        ComputeNormals(_vertices, _indices, normals);
        _normals = normals;
        MarkChanged();
    }

    /// <summary>
    /// Writes the area-weighted vertex normals of a triangle list into <paramref name="normals"/> (as long as
    /// <paramref name="vertices"/>), the rule of <see cref="RecalculateNormals"/>, without changing any mesh.
    /// </summary>
    public static void ComputeNormals(Vector3[] vertices, int[] indices, Vector3[] normals)
    {
        Array.Clear(normals);
        for (int i = 0; i < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            // the cross product's length is twice the area: larger faces weigh more
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
    }

    /// <summary>
    /// Throws when the arrays do not fit together: an index outside the vertices, or normals or colours whose
    /// count differs from the vertex count (empty normals are allowed), and likewise texture coordinates. The renderer calls this before upload.
    /// </summary>
    public void Validate()
    {
        for (int i = 0; i < _indices.Length; i++)
            if ((uint)_indices[i] >= (uint)_vertices.Length)
                throw new InvalidOperationException($"Mesh '{Name}': index {i} refers to vertex {_indices[i]}, but the mesh has {_vertices.Length} vertices.");
        if (_normals.Length != 0 && _normals.Length != _vertices.Length)
            throw new InvalidOperationException($"Mesh '{Name}' has {_normals.Length} normals for {_vertices.Length} vertices: set one per vertex or call RecalculateNormals.");
        if (_colors is not null && _colors.Length != _vertices.Length)
            throw new InvalidOperationException($"Mesh '{Name}' has {_colors.Length} colours for {_vertices.Length} vertices: set one per vertex or none.");
        if (_uv is not null && _uv.Length != _vertices.Length)
            throw new InvalidOperationException($"Mesh '{Name}' has {_uv.Length} texture coordinates for {_vertices.Length} vertices: set one per vertex or none.");
    }
}
