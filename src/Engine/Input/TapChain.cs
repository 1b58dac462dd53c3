namespace Shoal.Engine;

/// <summary>Several <see cref="IRunTap"/>s on one host, in order: each sees what the one before it handed on.</summary>
public sealed class TapChain(IReadOnlyList<IRunTap> taps) : IRunTap
{
    public (bool Focused, float DeltaTime) BeforeFrame(World world, bool focused, float deltaTime)
    {
        for (int i = 0; i < taps.Count; i++) (focused, deltaTime) = taps[i].BeforeFrame(world, focused, deltaTime);
        return (focused, deltaTime);
    }

    public void AfterFrame(World world)
    {
        for (int i = 0; i < taps.Count; i++) taps[i].AfterFrame(world);
    }
}
