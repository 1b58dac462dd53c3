namespace Shoal.Engine;

/// <summary>What a solid contact reports to <see cref="Behaviour.OnCollisionEnter"/>: the other side.</summary>
public sealed class Collision
{
    internal Collision(Collider collider) => Collider = collider;

    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
