using System.Numerics;

namespace Shoal.Engine;

/// <summary>What a ray or sphere cast hit first.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>Null on a default (no hit) value.</summary>
    public Collider? Collider { get; }
    /// <summary>The contact point on the collider's surface.</summary>
    public Vector3 Point { get; }
    /// <summary>The collider's outward surface normal at <see cref="Point"/> (unit length).</summary>
    public Vector3 Normal { get; }
    /// <summary>How far the ray or sphere travelled from the origin to the contact.</summary>
    public float Distance { get; }

    public Transform? Transform => Collider?.Transform;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
