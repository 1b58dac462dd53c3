namespace Shoal.Engine;

/// <summary>A placeholder for mesh-shaped collision: it never overlaps anything and no query returns it.</summary>
public sealed class MeshCollider : Collider
{
    private protected override bool TakesPart => false;

    private protected override void ComputeShape(Transform transform, ref ColliderShape shape)
        => throw new InvalidOperationException("A mesh collider has no shape: it takes no part in physics.");
}
