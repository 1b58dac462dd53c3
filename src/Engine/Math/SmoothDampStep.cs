namespace Shoal.Engine;

/// <summary>
/// What <see cref="Mathx.SmoothDamp(System.Numerics.Vector3, System.Numerics.Vector3, ref System.Numerics.Vector3, float, float, float)"/>
/// works out from its smooth time and time step alone: many calls of one frame with the same two share it.
/// </summary>
public readonly struct SmoothDampStep
{
    /// <summary>The smooth time and the time step as they were handed in.</summary>
    public readonly float GivenSmoothTime, DeltaTime;
    /// <summary>The smooth time kept above zero, the spring's rate and the step's decay.</summary>
    public readonly float SmoothTime, Omega, Exp;

    public SmoothDampStep(float smoothTime, float deltaTime)
    {
        GivenSmoothTime = smoothTime;
        DeltaTime = deltaTime;
        SmoothTime = MathF.Max(0.0001f, smoothTime);
        Omega = 2f / SmoothTime;
        float x = Omega * deltaTime;
        Exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
    }

    /// <summary>True when this step was made from these two, to the bit.</summary>
    public bool Holds(float smoothTime, float deltaTime) =>
        BitConverter.SingleToInt32Bits(smoothTime) == BitConverter.SingleToInt32Bits(GivenSmoothTime)
        && BitConverter.SingleToInt32Bits(deltaTime) == BitConverter.SingleToInt32Bits(DeltaTime);
}
