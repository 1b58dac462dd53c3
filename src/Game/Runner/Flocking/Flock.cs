using System.Numerics;

namespace Project.Game.Runner;

/// <summary>Small vector rules the flocking code shares.</summary>
internal static class Flock
{
    // the engine's vector equality: equal when the difference is shorter than 1e-5
    private const float SquaredTolerance = 9.99999944e-11f;

    public static bool ApproximatelyZero(Vector3 v) => v.LengthSquared() < SquaredTolerance;
}
