using System.Numerics;

namespace Shoal.Engine;

/// <summary>A sphere around <see cref="Center"/> (local), its radius scaled by the largest lossy-scale component.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] private Vector3 _center;
    [Serialized] private float _radius = 0.5f;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; InvalidateShape(); }
    }

    /// <summary>Local radius; throws for a negative or non-finite value.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere collider's radius must be zero or positive and finite.");
            _radius = value;
            InvalidateShape();
        }
    }

    private protected override void ComputeShape(Transform transform, ref ColliderShape shape)
    {
        WorldSphere(transform, out var center, out float radius);
        shape.SetSphere(center, radius);
    }

    /// <summary>The world centre and radius of the shape, for <paramref name="transform"/> (its own).</summary>
    /// <remarks>The physics world's step reads a sphere through this alone, leaving the collider's cached shape as it was.</remarks>
    internal void WorldSphere(Transform transform, out Vector3 center, out float radius)
    {
        // a moved child's centre straight from its parent's rows: its matrix is built only when something reads it
        if (_center == Vector3.Zero && transform.Parent is not null && transform.TryStaleOrigin(out var origin)) center = origin;
        else center = Vector3.Transform(_center, transform.LocalToWorldMatrix);
        radius = _radius * MaxAbs(transform.LossyScale);
    }
}
