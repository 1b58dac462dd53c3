using System.Numerics;

namespace Shoal.Engine.Raylib;

/// <summary>
/// A run of a big mesh's triangles uploaded on its own, with its bounding sphere in the mesh's space, so the
/// parts of a long surface outside the view are left out instead of run through the vertex stage.
/// </summary>
internal struct MeshChunk
{
    public Raylib_cs.Mesh Mesh;
    public Vector3 Center;
    public float Radius;
}
