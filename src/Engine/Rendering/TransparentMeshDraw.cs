using System.Numerics;

namespace Shoal.Engine;

/// <summary>One see-through mesh renderer (drawn alpha below 1), drawn after the opaque ones from back to front.</summary>
public readonly record struct TransparentMeshDraw(DrawKey Key, Matrix4x4 Transform, float Depth, MeshRenderer Renderer);
