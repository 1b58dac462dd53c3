namespace Shoal.Engine;

/// <summary>Trigger and contact detection over the world's colliders, one step per frame.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>One step on the current world poses, raising the contact callbacks.</summary>
    internal void Step() { }
}
