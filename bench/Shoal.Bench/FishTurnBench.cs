using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>
/// A fish's turn, per call: the look rotation, the rotate-towards and both as the fish's step makes them, ours
/// against the plain forms (<see cref="PlainRotations"/>) over 1,024 turns like a school's (a heading a few degrees
/// off the fish's, the frame's 1.15° step). The set-up fails unless both forms give the same bits for every turn.
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class FishTurnBench
{
    private const int Turns = 1024;
    private const float Step = 69f / 60f;
    private readonly Quaternion[] _from = new Quaternion[Turns];
    private readonly Vector3[] _look = new Vector3[Turns];

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(18);
        float Next(float range) => (float)(rng.NextDouble() * 2 - 1) * range;
        for (int i = 0; i < Turns; i++)
        {
            var heading = Vector3.Normalize(new Vector3(Next(1f), Next(0.1f), Next(1f)));
            _from[i] = Quaternion.Normalize(PlainRotations.LookRotation(heading, Vector3.UnitY));
            var off = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next(0.3f)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Next(0.05f));
            _look[i] = Vector3.Transform(heading, off) * (0.3f + (float)rng.NextDouble());
        }
        for (int i = 0; i < Turns; i++)
        {
            var plain = PlainRotations.RotateTowards(_from[i], PlainRotations.LookRotation(_look[i], Vector3.UnitY), Step);
            var ours = Mathx.RotateTowards(_from[i], Mathx.LookRotation(_look[i], Vector3.UnitY), Step);
            if (!SameBits(plain, ours)) throw new InvalidOperationException($"turn {i}: ours {ours}, the plain form {plain}");
            var step = PlainStep(_from[i], _look[i]);
            var fused = Mathx.TurnTowards(_from[i], _look[i], Vector3.UnitY, Step);
            if (!SameBits(step, fused)) throw new InvalidOperationException($"step {i}: ours {fused}, the plain form {step}");
        }
        if (!SameBits(PlainChain(), FusedChain()) || !SameBits(PlainChain(), StepsChain()))
            throw new InvalidOperationException("the chained turns differ");
    }

    // a fish's step under its school: the world rotation normalised, turned, normalised again as the setter does
    private static Quaternion PlainStep(Quaternion rotation, Vector3 look) =>
        Quaternion.Normalize(PlainRotations.RotateTowards(Quaternion.Normalize(rotation), PlainRotations.LookRotation(look, Vector3.UnitY), Step));

    private static Quaternion Steps(Quaternion rotation, Vector3 look) =>
        Mathx.Normalize(Mathx.RotateTowards(Mathx.Normalize(rotation), Mathx.LookRotation(look, Vector3.UnitY), Step));

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    [Benchmark(Baseline = true, OperationsPerInvoke = Turns), BenchmarkCategory("LookRotation")]
    public Quaternion PlainLook()
    {
        var sum = default(Quaternion);
        for (int i = 0; i < Turns; i++) sum += PlainRotations.LookRotation(_look[i], Vector3.UnitY);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Turns), BenchmarkCategory("LookRotation")]
    public Quaternion Look()
    {
        var sum = default(Quaternion);
        for (int i = 0; i < Turns; i++) sum += Mathx.LookRotation(_look[i], Vector3.UnitY);
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Turns), BenchmarkCategory("RotateTowards")]
    public Quaternion PlainRotateTowards()
    {
        var sum = default(Quaternion);
        for (int i = 0; i < Turns; i++) sum += PlainRotations.RotateTowards(_from[i], _from[(i + 1) & (Turns - 1)], Step);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Turns), BenchmarkCategory("RotateTowards")]
    public Quaternion RotateTowards()
    {
        var sum = default(Quaternion);
        for (int i = 0; i < Turns; i++) sum += Mathx.RotateTowards(_from[i], _from[(i + 1) & (Turns - 1)], Step);
        return sum;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Turns), BenchmarkCategory("Turn")]
    public Quaternion PlainTurn()
    {
        var sum = default(Quaternion);
        for (int i = 0; i < Turns; i++)
            sum += PlainRotations.RotateTowards(_from[i], PlainRotations.LookRotation(_look[i], Vector3.UnitY), Step);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Turns), BenchmarkCategory("Turn")]
    public Quaternion Turn()
    {
        var sum = default(Quaternion);
        for (int i = 0; i < Turns; i++) sum += Mathx.RotateTowards(_from[i], Mathx.LookRotation(_look[i], Vector3.UnitY), Step);
        return sum;
    }

    // A school's pass turns its fish one after another, and each fish's turn waits on the one before it (through
    // the forwards the next fish sums): here every step starts from the rotation the step before made, and its look
    // leans on that rotation's level forward, as a fish's heading follows what the one before it did.
    private Vector3 LookAfter(Quaternion q, int i)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return _look[i] with { Y = 0f } + 0.25f * forward with { Y = 0f };
    }
    [Benchmark(Baseline = true, OperationsPerInvoke = Turns), BenchmarkCategory("Step")]
    public Quaternion PlainChain()
    {
        var q = _from[0];
        for (int i = 0; i < Turns; i++) q = PlainStep(q, LookAfter(q, i));
        return q;
    }

    [Benchmark(OperationsPerInvoke = Turns), BenchmarkCategory("Step")]
    public Quaternion StepsChain()
    {
        var q = _from[0];
        for (int i = 0; i < Turns; i++) q = Steps(q, LookAfter(q, i));
        return q;
    }

    [Benchmark(OperationsPerInvoke = Turns), BenchmarkCategory("Step")]
    public Quaternion FusedChain()
    {
        var q = _from[0];
        for (int i = 0; i < Turns; i++) q = Mathx.TurnTowards(q, LookAfter(q, i), Vector3.UnitY, Step);
        return q;
    }
}
