using System.Numerics;

namespace Shoal.Engine.Raylib;

/// <summary>One see-through object, drawn after the opaque ones from back to front.</summary>
internal struct TransparentDraw
{
    public BatchKey Key;
    /// <summary>In raylib's matrix layout.</summary>
    public Matrix4x4 Transform;
    public float Depth;
}
