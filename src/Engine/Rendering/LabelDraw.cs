using System.Numerics;

namespace Shoal.Engine;

/// <summary>
/// One label a camera sees. Its text lies in the plane of <see cref="Right"/> and <see cref="Up"/> (unit vectors;
/// text runs along Right) through <see cref="Origin"/>. A line is <see cref="LineHeight"/> world units high; a
/// glyph as wide as the font's line height is <see cref="EmWidth"/> world units wide (they differ under a
/// non-uniform scale). <see cref="Depth"/> is the origin's distance along the camera's forward axis.
/// </summary>
public readonly record struct LabelDraw(TextLabel Label, Vector3 Origin, Vector3 Right, Vector3 Up, float EmWidth, float LineHeight, float Depth);
