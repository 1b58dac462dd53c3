/*
 * Holds a body's settings and motion state as plain values: three serialized fields behind
 * properties, plus velocities and a sleep flag without that attribute.
 */
using System.Numerics;

namespace Shoal.Engine;

/// <summary>Marks colliders as moving bodies. Nothing integrates its velocities: scripts move bodies.</summary>
public sealed class Rigidbody : Behaviour
{
    [Serialized] private bool _isKinematic;
    [Serialized] private bool _useGravity = true;
    [Serialized] private float _mass = 1f;

    public bool IsKinematic { get => _isKinematic; set => _isKinematic = value; }
    public bool UseGravity { get => _useGravity; set => _useGravity = value; }
    public float Mass { get => _mass; set => _mass = value; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    /// <summary>
    /// Changes only through Sleep and WakeUp; setting a velocity does not wake the body.
    /// </summary>
    public bool IsSleeping { get; private set; }

    public void Sleep() => IsSleeping = true;
    public void WakeUp() => IsSleeping = false;
}
