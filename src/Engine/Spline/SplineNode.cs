using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// A point the spline passes through and its handle: an absolute point in the same space as the position
/// (not an offset). The curve leaves the node toward the handle and arrives from its mirror image,
/// 2 × Position − Handle. A handle on the position gives a node with no pull (the curve stops turning there).
/// </summary>
public readonly record struct SplineNode(Vector3 Position, Vector3 Handle)
{
    /// <summary>The handle mirrored through the position: the control point the curve arrives from.</summary>
    public Vector3 MirroredHandle => 2f * Position - Handle;
}

/// <summary>A point of a spline taken at an arc-length distance, with its frame for building geometry along it.</summary>
/// <param name="Position">The point on the curve.</param>
/// <param name="Direction">Unit tangent (direction of travel); zero only where the whole spline is one point.</param>
/// <param name="Right">Unit horizontal vector to the right of the direction with Y up (+X for travel along +Z).</param>
/// <param name="Distance">Arc length from the start of the spline.</param>
/// <param name="T">The spline parameter of the point, in [0, 1].</param>
public readonly record struct SplineSample(Vector3 Position, Vector3 Direction, Vector3 Right, float Distance, float T);
