namespace Shoal.Engine;

/// <summary>Draws a <see cref="Mesh"/> at its transform with its material. The mesh is shared by copies.</summary>
public sealed class MeshRenderer : Renderer
{
    [Serialized] private Mesh? _mesh;

    /// <summary>Null draws nothing.</summary>
    public Mesh? Mesh { get => _mesh; set => _mesh = value; }
}
