using System.Numerics;

namespace Shoal.Engine;

/// <summary>A box around <see cref="Center"/> (local), oriented by the world rotation and sized by <see cref="Size"/> × lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 _center;
    [Serialized] private Vector3 _size = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; InvalidateShape(); }
    }

    /// <summary>Full local size per axis; throws for a negative or non-finite component.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f) || float.IsInfinity(value.X + value.Y + value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box collider's size must be zero or positive and finite on every axis.");
            _size = value;
            InvalidateShape();
        }
    }

    private protected override void ComputeShape(Transform transform, ref ColliderShape shape)
        => shape.SetBox(Vector3.Transform(_center, transform.LocalToWorldMatrix),
            Vector3.Abs(_size * transform.LossyScale) * 0.5f, transform.Rotation);
}
