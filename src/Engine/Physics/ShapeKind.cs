/*
 * Tags a shape as sphere or box; the default is Sphere.
 */
namespace Shoal.Engine;

internal enum ShapeKind : byte { Sphere, Box }
