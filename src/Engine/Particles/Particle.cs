using System.Numerics;

namespace Shoal.Engine;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Colour now (the start colour, faded over the lifetime when the effect fades out).</summary>
    public Rgba Color;
    /// <summary>Diameter now, in world units.</summary>
    public float Size;
    /// <summary>Seconds since emission.</summary>
    public float Age;
    /// <summary>Seconds it lives in all; it is removed in the update where <see cref="Age"/> reaches this.</summary>
    public float Lifetime;
    internal float StartSize;
    internal Rgba StartColor;
}
