/*
 * Tells whether two world shapes overlap, and how far a ray or moving sphere travels before it
 * touches one. Box work happens in the box's own frame, where a rotated box is the range
 * -HalfExtents to HalfExtents; this needs unit, perpendicular axes. PhysicsWorld's cast first
 * skips shapes that SphereOverlaps finds at the origin, then calls Cast, and passes the nearest
 * distance to HitDetails with the same origin and unit direction. Nothing is kept between calls.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shoal.Engine;

/// <summary>Exact overlap tests and casts between world shapes. Touching counts as overlapping.</summary>
internal static class Geometry
{
    public static bool Overlap(in ColliderShape a, in ColliderShape b)
    {
        // A sphere on either side goes to a sphere test, so BoxBox only ever receives two boxes.
        if (a.Kind == ShapeKind.Sphere) return SphereOverlaps(a.Center, a.Radius, in b);
        if (b.Kind == ShapeKind.Sphere) return SphereBox(b.Center, b.Radius, in a);
        return BoxBox(in a, in b);
    }

    public static bool SphereOverlaps(Vector3 center, float radius, in ColliderShape s)
    {
        if (s.Kind == ShapeKind.Box) return SphereBox(center, radius, in s);
        return SpheresOverlap(center, radius, s.Center, s.Radius);
    }

    /// <summary>
    /// Compares squares to avoid a root. PhysicsWorld.TestPair repeats this formula on its slots'
    /// copies, so the two must change together.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool SpheresOverlap(Vector3 a, float radiusA, Vector3 b, float radiusB)
    {
        float r = radiusA + radiusB;
        return Vector3.DistanceSquared(a, b) <= r * r;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool AabbOverlap(in ColliderShape a, in ColliderShape b)
        => a.Min.X <= b.Max.X && b.Min.X <= a.Max.X
           && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y
           && a.Min.Z <= b.Max.Z && b.Min.Z <= a.Max.Z;

    private static bool SphereBox(Vector3 center, float radius, in ColliderShape box)
    {
        // Clamping the centre to the box gives its closest point. With half sizes 1, a centre at
        // (2, 0, 0) clamps to (1, 0, 0), so a radius of 1 just touches. A centre inside clamps to
        // itself, giving distance 0.
        var local = box.ToLocal(center);
        var closest = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }

    /// <summary>Closest point of the box to <paramref name="point"/>, in the box's frame.</summary>
    private static Vector3 ClosestLocal(in ColliderShape box, Vector3 point)
        => Vector3.Clamp(box.ToLocal(point), -box.HalfExtents, box.HalfExtents);

    /// <summary>Separating-axis test over the 15 axes of two oriented boxes.</summary>
    private static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        // Nearly parallel edges give a near-zero cross product; the epsilon keeps those axes from separating falsely.
        const float eps = 1e-6f;
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;

        // rij is the dot product of a's axis i and b's axis j, so it turns b's frame into a's. The
        // aij are the absolute values used for projected half sizes.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float a00 = MathF.Abs(r00) + eps, a01 = MathF.Abs(r01) + eps, a02 = MathF.Abs(r02) + eps;
        float a10 = MathF.Abs(r10) + eps, a11 = MathF.Abs(r11) + eps, a12 = MathF.Abs(r12) + eps;
        float a20 = MathF.Abs(r20) + eps, a21 = MathF.Abs(r21) + eps, a22 = MathF.Abs(r22) + eps;

        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);

        // a's three face normals: the boxes are apart when the centre distance along an axis
        // exceeds both half sizes projected on it. For aligned boxes of half size 1, a distance of
        // 3 exceeds about 2 and separates them.
        if (MathF.Abs(t0) > ea.X + eb.X * a00 + eb.Y * a01 + eb.Z * a02) return false;
        if (MathF.Abs(t1) > ea.Y + eb.X * a10 + eb.Y * a11 + eb.Z * a12) return false;
        if (MathF.Abs(t2) > ea.Z + eb.X * a20 + eb.Y * a21 + eb.Z * a22) return false;

        // b's three face normals, with the centre offset projected through the columns of r.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ea.X * a00 + ea.Y * a10 + ea.Z * a20 + eb.X) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ea.X * a01 + ea.Y * a11 + ea.Z * a21 + eb.Y) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ea.X * a02 + ea.Y * a12 + ea.Z * a22 + eb.Z) return false;

        // The nine cross products of an edge of a with an edge of b, three for each axis of a.
        // They are not normalised: both sides of a comparison scale by the same length.
        if (MathF.Abs(t2 * r10 - t1 * r20) > ea.Y * a20 + ea.Z * a10 + eb.Y * a02 + eb.Z * a01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > ea.Y * a21 + ea.Z * a11 + eb.X * a02 + eb.Z * a00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ea.Y * a22 + ea.Z * a12 + eb.X * a01 + eb.Y * a00) return false;

        if (MathF.Abs(t0 * r20 - t2 * r00) > ea.X * a20 + ea.Z * a00 + eb.Y * a12 + eb.Z * a11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ea.X * a21 + ea.Z * a01 + eb.X * a12 + eb.Z * a10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ea.X * a22 + ea.Z * a02 + eb.X * a11 + eb.Y * a10) return false;

        if (MathF.Abs(t1 * r00 - t0 * r10) > ea.X * a10 + ea.Y * a00 + eb.Y * a22 + eb.Z * a21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ea.X * a11 + ea.Y * a01 + eb.X * a22 + eb.Z * a20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ea.X * a12 + ea.Y * a02 + eb.X * a21 + eb.Y * a20) return false;

        return true;
    }

    /// <summary>
    /// First distance at which a sphere of <paramref name="radius"/> moving from <paramref name="origin"/> along the
    /// unit <paramref name="direction"/> touches the shape. Exact for both kinds (a box is swept as the box rounded
    /// by the radius). The caller has excluded shapes the sphere overlaps at the origin.
    /// </summary>
    public static bool Cast(Vector3 origin, Vector3 direction, float radius, in ColliderShape s, out float distance)
    {
        // A sphere moving towards a sphere is a ray against one with the summed radius.
        if (s.Kind == ShapeKind.Sphere) return RaySphere(origin, direction, s.Center, s.Radius + radius, out distance);

        var o = s.ToLocal(origin);
        var d = s.DirectionToLocal(direction);
        var h = s.HalfExtents;
        if (radius <= 0f) return RaySlab(o, d, h, out distance);
        // The inflated box encloses the rounded one, so missing it is a miss. If the origin is
        // already inside it near an edge or corner, distance is 0 and the point tested below is
        // the origin itself.
        if (!RaySlab(o, d, h + new Vector3(radius), out distance)) return false;

        // Where the ray enters the inflated box decides what it meets of the rounded one:
        // outside the box on one axis a face, on two an edge's capsule, on three a corner's three capsules.
        var p = o + d * distance;
        // Bit 1 is X, 2 is Y, 4 is Z. With half sizes 1 and radius 0.5, entry at (1.5, 1.2, 0)
        // sets bits 1 and 2, which selects the edge along Z at X = 1, Y = 1.
        int below = (p.X < -h.X ? 1 : 0) | (p.Y < -h.Y ? 2 : 0) | (p.Z < -h.Z ? 4 : 0);
        int above = (p.X > h.X ? 1 : 0) | (p.Y > h.Y ? 2 : 0) | (p.Z > h.Z ? 4 : 0);
        int outside = below | above;
        int count = System.Numerics.BitOperations.PopCount((uint)outside);
        if (count <= 1) return true;

        // An axis that is not outside gets -h here; for an edge, WithAxis replaces that component
        // with each end.
        var corner = new Vector3(
            (above & 1) != 0 ? h.X : -h.X,
            (above & 2) != 0 ? h.Y : -h.Y,
            (above & 4) != 0 ? h.Z : -h.Z);
        if (count == 2)
        {
            int free = 7 & ~outside;
            var a = WithAxis(corner, free, -h);
            var b = WithAxis(corner, free, h);
            return RayCapsule(o, d, a, b, radius, out distance);
        }

        float best = float.PositiveInfinity;
        for (int axis = 1; axis <= 4; axis <<= 1)
        {
            // Negating one component of the corner gives the far end of the box edge along that
            // axis.
            var other = WithAxis(corner, axis, -corner);
            if (RayCapsule(o, d, corner, other, radius, out var t) && t < best) best = t;
        }
        distance = best;
        return best < float.PositiveInfinity;
    }

    /// <summary>Contact point on the shape and its outward normal for a cast that hit at <paramref name="distance"/>.</summary>
    public static void HitDetails(Vector3 origin, Vector3 direction, float distance, in ColliderShape s,
        out Vector3 point, out Vector3 normal)
    {
        // The moving sphere's centre at impact, which lies off the surface by the cast's radius.
        var q = origin + direction * distance;
        if (s.Kind == ShapeKind.Sphere)
        {
            var n = q - s.Center;
            // With the two centres practically together there is no direction to normalise, so the
            // normal faces back along the cast.
            normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -direction;
            point = s.Center + normal * s.Radius;
            return;
        }
        var local = s.ToLocal(q);
        var closest = ClosestLocal(in s, q);
        var diff = local - closest;
        Vector3 localNormal;
        if (diff.LengthSquared() > 1e-12f) localNormal = Vector3.Normalize(diff);
        else
        {
            // On the surface (a ray): the face whose plane the point is nearest to, facing the ray.
            var h = s.HalfExtents;
            var ld = s.DirectionToLocal(direction);
            // Signed distance past each pair of faces: about 0 on the face hit, negative for the
            // others. For half sizes (1, 2, 3) and a hit at (1, 0.5, 0) they are 0, -1.5 and -3,
            // so X wins. Ties go to X, then Y.
            float gx = MathF.Abs(local.X) - h.X, gy = MathF.Abs(local.Y) - h.Y, gz = MathF.Abs(local.Z) - h.Z;
            if (gx >= gy && gx >= gz) localNormal = new Vector3(Facing(local.X, ld.X), 0, 0);
            else if (gy >= gz) localNormal = new Vector3(0, Facing(local.Y, ld.Y), 0);
            else localNormal = new Vector3(0, 0, Facing(local.Z, ld.Z));
        }
        point = s.ToWorld(closest);
        normal = s.DirectionToWorld(localNormal);
    }

    /// <summary>
    /// The sign of the side the point is on; exactly in the middle, as on a box with no thickness,
    /// the side facing the ray.
    /// </summary>
    private static float Facing(float coordinate, float direction)
        => coordinate > 0f ? 1f : coordinate < 0f ? -1f : direction > 0f ? -1f : 1f;

    private static Vector3 WithAxis(Vector3 v, int axisBit, Vector3 source) => axisBit switch
    {
        1 => new Vector3(source.X, v.Y, v.Z),
        2 => new Vector3(v.X, source.Y, v.Z),
        _ => new Vector3(v.X, v.Y, source.Z),
    };

    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        // Solves t² + 2bt + c = 0, which holds only for a unit direction. From 5 away, straight at
        // a radius of 1: b = -5, c = 24, disc = 1, distance 4.
        var m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = m.LengthSquared() - radius * radius;
        distance = 0f;
        // Outside and heading away: both roots would lie behind the origin.
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        // An origin inside has a negative near root, which becomes a hit at 0.
        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    /// <summary>Ray against the box [-e, e]; the entry distance, 0 when the origin is inside.</summary>
    private static bool RaySlab(Vector3 o, Vector3 d, Vector3 e, out float distance)
    {
        // Starting at 0 ignores entries behind the origin; a box wholly behind makes tMax negative
        // and fails.
        float tMin = 0f, tMax = float.PositiveInfinity;
        distance = 0f;
        if (!Slab(o.X, d.X, e.X, ref tMin, ref tMax)) return false;
        if (!Slab(o.Y, d.Y, e.Y, ref tMin, ref tMax)) return false;
        if (!Slab(o.Z, d.Z, e.Z, ref tMin, ref tMax)) return false;
        distance = tMin;
        return true;

        static bool Slab(float o, float d, float e, ref float tMin, ref float tMax)
        {
            // A ray parallel to the planes never crosses them, so it passes only if it starts
            // between them; this also avoids dividing by zero.
            if (MathF.Abs(d) < 1e-12f) return o >= -e && o <= e;
            float inv = 1f / d;
            float t1 = (-e - o) * inv, t2 = (e - o) * inv;
            // A negative direction meets the far plane first, so the crossings are swapped into
            // entry and exit.
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            return tMin <= tMax;
        }
    }

    /// <summary>Ray from outside against the capsule around segment a–b.</summary>
    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float radius, out float distance)
    {
        // The dot products stay scaled by the squared segment length baba, which saves normalising
        // the axis. The direction must be unit length.
        var ba = b - a;
        var oa = o - a;
        float baba = Vector3.Dot(ba, ba);
        float bard = Vector3.Dot(ba, d);
        float baoa = Vector3.Dot(ba, oa);
        float k2 = baba - bard * bard;
        if (baba > 1e-12f && k2 > 1e-9f * baba)
        {
            // the cylinder around the segment
            float k1 = baba * Vector3.Dot(oa, d) - baoa * bard;
            float k0 = baba * Vector3.Dot(oa, oa) - baoa * baoa - radius * radius * baba;
            float h = k1 * k1 - k2 * k0;
            if (h < 0f)
            {
                // Missing the endless cylinder also misses the end spheres, which lie inside it.
                distance = 0f;
                return false;
            }
            float t = (-k1 - MathF.Sqrt(h)) / k2;
            // Position along the segment, 0 at a and baba at b. Outside that range the cylinder
            // hit is beyond an end, and the end spheres decide.
            float y = baoa + t * bard;
            if (y > 0f && y < baba && t >= 0f)
            {
                distance = t;
                return true;
            }
        }
        // the end spheres (also the whole answer for a ray along the axis)
        bool hitA = RaySphere(o, d, a, radius, out var ta);
        bool hitB = RaySphere(o, d, b, radius, out var tb);
        if (hitA && (!hitB || ta <= tb)) { distance = ta; return true; }
        // Either b is the nearer hit, or both missed and RaySphere left tb at 0.
        distance = tb;
        return hitB;
    }
}
