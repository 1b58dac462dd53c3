using System.Runtime.CompilerServices;

namespace Shoal.Engine.Raylib;

/// <summary>What a group of instances shares: the mesh, the colour, lit or not, and whether their transforms mirror.</summary>
internal readonly struct BatchKey : IEquatable<BatchKey>
{
    public BatchKey(GpuMesh mesh, ColorBytes color, bool unlit, bool mirrored)
    {
        Mesh = mesh;
        Color = color;
        Unlit = unlit;
        Mirrored = mirrored;
    }

    public GpuMesh Mesh { get; }
    public ColorBytes Color { get; }
    public bool Unlit { get; }
    /// <summary>A transform with a negative determinant turns the winding over: these draw with the other face culled.</summary>
    public bool Mirrored { get; }

    public bool Equals(BatchKey other)
        => ReferenceEquals(Mesh, other.Mesh) && Color.Packed == other.Color.Packed && Unlit == other.Unlit && Mirrored == other.Mirrored;

    public override bool Equals(object? obj) => obj is BatchKey k && Equals(k);

    public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), Color.Packed, Unlit, Mirrored);
}
