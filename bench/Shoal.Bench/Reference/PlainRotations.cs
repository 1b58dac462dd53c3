using System.Numerics;

namespace Shoal.Bench;

/// <summary>
/// The look rotation and the rotate-towards written plainly through System.Numerics, as the engine had them: a
/// matrix built to read a quaternion back, the angle and then Quaternion.Slerp. The bench times the engine's forms
/// against these, and the engine's tests hold the engine's forms to their bits.
/// </summary>
internal static class PlainRotations
{
    private const float Epsilon = 1e-6f;

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < Epsilon * Epsilon) return Quaternion.Identity;
        return Quaternion.Normalize(LookBasis(forward, up));
    }

    /// <summary>The look's quaternion as the basis gives it, before its normalise (a forward not near zero).</summary>
    public static Quaternion LookBasis(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < Epsilon) r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.CreateFromRotationMatrix(m);
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * (180f / MathF.PI);
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        float t = MathF.Min(1f, maxDegreesDelta / angle);
        return Quaternion.Normalize(Quaternion.Slerp(from, to, t));
    }
}
