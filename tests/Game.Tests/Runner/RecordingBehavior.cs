namespace Shoal.Game.Tests.Runner;

/// <summary>A flocking rule that answers a fixed move and writes down who asked, with what neighbours and target.</summary>
internal sealed class RecordingBehavior(Vector3 move) : FlockBehavior
{
    public readonly record struct Call(FishView Agent, Transform[] Context, Transform? Target);

    public readonly List<Call> Calls = new();

    public override Vector3 CalculateMove(FishView agent, List<Transform> context, RunnerView flock, Transform? singleTarget)
    {
        Calls.Add(new Call(agent, context.ToArray(), singleTarget));
        return move;
    }
}

/// <summary>A generator that always gives the same number: strides of 2 + n mod 4, float draws of n's share of the range.</summary>
internal sealed class ConstantSource(uint n) : IRandomSource
{
    public uint NextUInt() => n;
}
