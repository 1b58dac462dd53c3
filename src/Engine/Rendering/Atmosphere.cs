namespace Shoal.Engine;

/// <summary>
/// What a camera sees around and between its objects: a backdrop coloured by the view direction's elevation
/// (<see cref="Zenith"/> straight up, <see cref="Horizon"/> level, <see cref="Nadir"/> straight down), and distance
/// fog that fades every lit mesh into the backdrop behind it, from nothing at <see cref="FogStart"/> to all of it at
/// <see cref="FogEnd"/> (world units from the camera).
/// </summary>
public readonly record struct Atmosphere(Rgba Zenith, Rgba Horizon, Rgba Nadir, float FogStart, float FogEnd)
{
    /// <summary>Elevation (the view direction's y) at which the backdrop reaches <see cref="Zenith"/>.</summary>
    public const float ZenithAt = 0.6f;
    /// <summary>Depression (minus the direction's y) at which it reaches <see cref="Nadir"/>.</summary>
    public const float NadirAt = 0.5f;

    /// <summary>The backdrop's colour in a direction whose y component (unit length direction) is <paramref name="y"/>.</summary>
    public Rgba Backdrop(float y)
        => y >= 0f ? Mix(Horizon, Zenith, Math.Clamp(y / ZenithAt, 0f, 1f)) : Mix(Horizon, Nadir, Math.Clamp(-y / NadirAt, 0f, 1f));

    /// <summary>How much of the backdrop covers a surface at <paramref name="distance"/>: 0 before the fog starts, 1 past its end.</summary>
    public float FogAmount(float distance) => Math.Clamp((distance - FogStart) / Math.Max(1e-4f, FogEnd - FogStart), 0f, 1f);

    private static Rgba Mix(Rgba a, Rgba b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
