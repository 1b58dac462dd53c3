using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shoal.Engine;

/// <summary>A collider's shape in world space, with its axis-aligned bounds.</summary>
internal struct ColliderShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>Sphere radius.</summary>
    public float Radius;
    /// <summary>Box half sizes along <see cref="AxisX"/>, <see cref="AxisY"/>, <see cref="AxisZ"/>.</summary>
    public Vector3 HalfExtents;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Min, Max;

    // Set in place: a step recomputes hundreds of moving shapes, and a copy of the whole shape each costs.
    public void SetSphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        if (Kind != ShapeKind.Sphere || AxisX.X != 1f)
        {
            // a sphere's frame never changes: set once (a default shape's axes are zero)
            Kind = ShapeKind.Sphere;
            HalfExtents = default;
            AxisX = Vector3.UnitX; AxisY = Vector3.UnitY; AxisZ = Vector3.UnitZ;
        }
        Center = center;
        Radius = radius;
        Min = center - r;
        Max = center + r;
    }

    public void SetBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var reach = Vector3.Abs(ax) * halfExtents.X + Vector3.Abs(ay) * halfExtents.Y + Vector3.Abs(az) * halfExtents.Z;
        Kind = ShapeKind.Box;
        Center = center;
        Radius = 0f;
        HalfExtents = halfExtents;
        AxisX = ax; AxisY = ay; AxisZ = az;
        Min = center - reach;
        Max = center + reach;
    }

    /// <summary>False for poses with NaN or infinite values: such a shape takes part in nothing.</summary>
    public readonly bool IsFinite
    {
        // a finite bound times zero is a zero, an infinite or NaN one NaN: one vector sum and compare for all six
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => FiniteBounds(Min, Max);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool FiniteBounds(Vector3 min, Vector3 max) => min * 0f + max * 0f == Vector3.Zero;

    /// <summary>World point into the box's frame, centred on the box.</summary>
    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 DirectionToLocal(Vector3 world)
        => new(Vector3.Dot(world, AxisX), Vector3.Dot(world, AxisY), Vector3.Dot(world, AxisZ));

    public readonly Vector3 ToWorld(Vector3 local) => Center + DirectionToWorld(local);

    public readonly Vector3 DirectionToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
}
