namespace Shoal.Engine;

/// <summary>Base of the colliders. Registered with the world's physics while enabled on an active object.</summary>
public abstract class Collider : Behaviour
{
    [Serialized] private bool _isTrigger;

    public bool IsTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>The rigidbody on this object or the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}
