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
        // a moved child's centre straight from its parent's rows: its matrix is built only when something reads it
        if (_center == Vector3.Zero && transform.Parent is not null && transform.TryStaleOrigin(out var origin))
            shape.SetSphere(origin, _radius * MaxAbs(transform.LossyScale));
        else shape.SetSphere(Vector3.Transform(_center, transform.LocalToWorldMatrix), _radius * MaxAbs(transform.LossyScale));
    }
}
