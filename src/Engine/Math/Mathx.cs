using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shoal.Engine;

/// <summary>Vector and rotation helpers with their usual game-engine meanings. Angles are in degrees.</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    private const float Epsilon = 1e-6f;

    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles (degrees, each in [0, 360)) that <see cref="Euler(Vector3)"/> turns back into <paramref name="q"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float sinX = Math.Clamp(-f.Y, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // Looking straight up or down: roll and yaw share an axis, put it all in yaw.
            z = 0;
            y = MathF.Atan2(-r.Z, r.X);
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 360f ? 0f : d;
    }

    /// <summary>Signed difference target − current in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Wrap360(target - current);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// Rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/>
    /// as possible. A zero direction gives the identity.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => Look(forward, up, out _);

    // the look rotation, and whether its quaternion had length 1 before the normalise (so a normalise of it again
    // gives it back as it is)
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion Look(Vector3 forward, Vector3 up, out bool unit)
    {
        // each squared length is the dot product Normalize takes again, so it is taken once
        float lengthSquared = forward.LengthSquared();
        unit = true;
        if (lengthSquared < Epsilon * Epsilon) return Quaternion.Identity;
        var f = forward / MathF.Sqrt(lengthSquared);
        var r = Vector3.Cross(up, f);
        lengthSquared = r.LengthSquared();
        if (lengthSquared < Epsilon)
        {
            // up parallel to forward: any perpendicular right will do, keep it stable
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, f);
            lengthSquared = r.LengthSquared();
        }
        // a right of length 1 (about half of a level look's) is left undivided: the root of 1 is 1, and x / 1 is x
        if (lengthSquared != 1f) r /= MathF.Sqrt(lengthSquared);
        var u = Vector3.Cross(f, r);
        var q = FromBasis(r, u, f);
        unit = q.Length() == 1f;
        return unit ? q : Quaternion.Normalize(q);
    }

    /// <summary>
    /// The rotation of the basis with rows <paramref name="r"/>, <paramref name="u"/>, <paramref name="f"/>: what
    /// Quaternion.CreateFromRotationMatrix gives for that matrix, the same operations in the same order, without
    /// building the matrix.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        float trace = r.X + u.Y + f.Z;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f);
            float w = s * 0.5f;
            s = 0.5f / s;
            return new Quaternion((u.Z - f.Y) * s, (f.X - r.Z) * s, (r.Y - u.X) * s, w);
        }
        if (r.X >= u.Y && r.X >= f.Z)
        {
            float s = MathF.Sqrt(1f + r.X - u.Y - f.Z);
            float invS = 0.5f / s;
            return new Quaternion(0.5f * s, (r.Y + u.X) * invS, (r.Z + f.X) * invS, (u.Z - f.Y) * invS);
        }
        if (u.Y > f.Z)
        {
            float s = MathF.Sqrt(1f + u.Y - r.X - f.Z);
            float invS = 0.5f / s;
            return new Quaternion((u.X + r.Y) * invS, 0.5f * s, (f.Y + u.Z) * invS, (f.X - r.Z) * invS);
        }
        {
            float s = MathF.Sqrt(1f + f.Z - r.X - u.Y);
            float invS = 0.5f / s;
            return new Quaternion((f.X + r.Z) * invS, (f.Y + u.Z) * invS, 0.5f * s, (r.Y - u.X) * invS);
        }
    }

    /// <summary>
    /// Quaternion.Normalize, left out where the length is exactly 1 (a division by 1 changes no bits): most rotations
    /// handed on are unit already. (Vector code of our own would keep these methods out of the precompiled build.)
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Normalize(Quaternion q) => q.Length() == 1f ? q : Quaternion.Normalize(q);

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < Epsilon || to.LengthSquared() < Epsilon) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 1f - 1e-6f) return Quaternion.Identity;
        if (d < -1f + 1e-6f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>Angle in degrees between two directions (0 when either is zero).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/>; never overshoots.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        => Towards(from, false, to, false, maxDegreesDelta);

    /// <summary>
    /// A turn toward a look, as an object's step makes it:
    /// <c>Normalize(RotateTowards(Normalize(rotation), LookRotation(look, up), maxDegreesDelta))</c>, the same bits,
    /// in one call. A rotation that had length 1 normalises to itself, so its length is not taken again.
    /// </summary>
    public static Quaternion TurnTowards(Quaternion rotation, Vector3 look, Vector3 up, float maxDegreesDelta)
    {
        bool fromUnit = rotation.Length() == 1f;
        var from = fromUnit ? rotation : Quaternion.Normalize(rotation);
        var to = Look(look, up, out bool toUnit);
        return Normalize(Towards(from, fromUnit, to, toUnit, maxDegreesDelta));
    }

    // RotateTowards, told which ends are known to have length 1 (their normalise gives them back as they are)
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion Towards(Quaternion from, bool fromUnit, Quaternion to, bool toUnit, float maxDegreesDelta)
    {
        // Angle(from, to), its arc-cosine kept for the slerp
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(fromUnit ? from : Normalize(from), toUnit ? to : Normalize(to))), 1f);
        float halfAngle = 0f;
        float angle = 0f;
        if (!(dot > 1f - 1e-6f))
        {
            halfAngle = MathF.Acos(dot);
            angle = halfAngle * 2f * Rad2Deg;
        }
        if (angle == 0f) return to;
        float t = MathF.Min(1f, maxDegreesDelta / angle);
        return Normalize(Slerp(from, to, t, dot, halfAngle));
    }

    /// <summary>
    /// Quaternion.Slerp, the same operations in the same order, with the arc-cosine of <paramref name="known"/>
    /// (<paramref name="knownAcos"/>) and the sines whose argument repeats taken once: the same argument to the same
    /// call, so the same bits.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Quaternion Slerp(Quaternion from, Quaternion to, float t, float known, float knownAcos)
    {
        float cosOmega = Quaternion.Dot(from, to);
        float sign = 1f;
        if (cosOmega < 0f)
        {
            cosOmega = -cosOmega;
            sign = -1f;
        }
        float s1, s2;
        if (cosOmega > 0.999999f)
        {
            s1 = 1f - t;
            s2 = t * sign;
        }
        else
        {
            float omega = BitConverter.SingleToInt32Bits(cosOmega) == BitConverter.SingleToInt32Bits(known)
                ? knownAcos : MathF.Acos(cosOmega);
            float sinOmega = MathF.Sin(omega);
            float invSinOmega = 1f / sinOmega;
            // a full step (t = 1) makes the first sine's argument +0 and the second's omega itself
            float first = (1f - t) * omega;
            float second = t * omega;
            s1 = (BitConverter.SingleToInt32Bits(first) == 0 ? 0f : MathF.Sin(first)) * invSinOmega;
            s2 = (BitConverter.SingleToInt32Bits(second) == BitConverter.SingleToInt32Bits(omega) ? sinOmega : MathF.Sin(second))
                * invSinOmega * sign;
        }
        return from * s1 + to * s2;
    }

    /// <summary>
    /// Turns direction <paramref name="current"/> toward <paramref name="target"/> by at most
    /// <paramref name="maxRadiansDelta"/> and changes its length by at most <paramref name="maxMagnitudeDelta"/>.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float curLen = current.Length();
        float tgtLen = target.Length();
        if (curLen < Epsilon || tgtLen < Epsilon) return MoveTowards(current, target, maxRadiansDelta);

        float newLen = MoveTowards(curLen, tgtLen, maxMagnitudeDelta);
        var a = current / curLen;
        var b = target / tgtLen;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle < 1e-6f) return b * newLen;
        if (angle <= maxRadiansDelta) return b * newLen;

        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // opposite directions: turn about any perpendicular
            axis = Vector3.Cross(MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, a);
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadiansDelta);
        return Vector3.Transform(a, q) * newLen;
    }

    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Moves in a straight line by at most <paramref name="maxDistanceDelta"/>; lands exactly on target.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        float sq = d.LengthSquared();
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    /// <summary>
    /// Critically damped approach of <paramref name="target"/> in about <paramref name="smoothTime"/> seconds,
    /// at most <paramref name="maxSpeed"/> units per second; never overshoots.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            currentVelocity = deltaTime > 0f ? (output - originalTo) / deltaTime : 0f;
        }
        return output;
    }

    /// <inheritdoc cref="SmoothDamp(float, float, ref float, float, float, float)"/>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime,
        float deltaTime, float maxSpeed = float.PositiveInfinity)
        => SmoothDamp(current, target, ref currentVelocity, new SmoothDampStep(smoothTime, deltaTime), maxSpeed);

    /// <summary>The same approach with the factors of its smooth time and time step made beforehand.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, in SmoothDampStep step,
        float maxSpeed = float.PositiveInfinity)
    {
        float smoothTime = step.SmoothTime;
        float omega = step.Omega;
        float deltaTime = step.DeltaTime;
        float exp = step.Exp;
        var change = current - target;
        var originalTo = target;
        change = ClampMagnitude(change, maxSpeed * smoothTime);
        target = current - change;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (Vector3.Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            currentVelocity = Vector3.Zero;
        }
        return output;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sq = v.LengthSquared();
        if (sq <= maxLength * maxLength) return v;
        return v / MathF.Sqrt(sq) * maxLength;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Math.Clamp((value - a) / (b - a), 0f, 1f);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Lerp of angles in degrees along the shorter way round.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Math.Clamp(t, 0f, 1f);

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
