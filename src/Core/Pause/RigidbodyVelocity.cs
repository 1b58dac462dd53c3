using System.Numerics;
using Shoal.Engine;

namespace Torvel.Core;

/// <summary>A rigid body's velocities at the moment it was paused.</summary>
public sealed class RigidbodyVelocity(Rigidbody rigidbody)
{
    public Vector3 velocity = rigidbody.Velocity;
    public Vector3 angularVeloccity = rigidbody.AngularVelocity;
}
