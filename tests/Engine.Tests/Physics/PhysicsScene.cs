/*
 * Gives collision tests a live world and turns its contact callbacks into strings they can
 * compare. Sphere and Box get an object from Node, which adds the optional body and the recorder,
 * and then add their collider; Frame steps the world and hands back what the recorders wrote.
 * Dispose ends the world, so a test holds the scene in a using.
 */
namespace Shoal.Engine.Tests.Physics;

/// <summary>A headless world with helpers that build colliders carrying a recorder on one shared log.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly List<string> Log = new();

    public SceneObject Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false, bool body = false)
    {
        var so = Node(name, position, body);
        var c = so.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return so;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, bool trigger = false, bool body = false)
    {
        var so = Node(name, position, body);
        // The parameter is nullable because Quaternion.Identity is not a compile-time constant and
        // cannot be a default value.
        so.Transform.Rotation = rotation ?? Quaternion.Identity;
        var c = so.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return so;
    }

    private SceneObject Node(string name, Vector3 position, bool body)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        if (body) so.AddComponent<Rigidbody>().IsKinematic = true;
        // One list for all recorders keeps the order of callbacks across objects, not just within
        // one.
        so.AddComponent<ContactRecorder>().Log = Log;
        return so;
    }

    /// <summary>Runs one frame and returns the callbacks it raised, in order.</summary>
    public List<string> Frame()
    {
        Log.Clear();
        Host.Frame();
        // A copy, since the next call clears Log and would empty a list the caller still holds.
        return new List<string>(Log);
    }

    public void Dispose() => Host.Dispose();
}
