using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Shoal.Bench;

/// <summary>
/// The machine's own speed over time, without the game: a chunk of independent vector work on a few small arrays
/// (bound by the core's throughput, like the neighbour test and the grid's bounds) and a chunk of one chain of
/// dependent square roots and divisions (bound by latency), in turn on one thread. A slower clock stretches both; a
/// core shared with another hardware thread stretches the vector chunk alone.
/// </summary>
internal static class MachineProbe
{
    private const int Fish = 128;
    private const int Rounds = 50;

    public static void Print(double seconds)
    {
        var xs = new float[Fish];
        var ys = new float[Fish];
        var zs = new float[Fish];
        var squares = new float[Fish];
        for (int i = 0; i < Fish; i++)
        {
            xs[i] = i * 0.1f;
            ys[i] = i % 7 * 0.3f;
            zs[i] = i % 5 * 0.2f;
        }
        double sink = Vectors(xs, ys, zs, squares) + Chain(1.5);
        var vector = new List<double>();
        var chain = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            long t0 = Stopwatch.GetTimestamp();
            sink += Vectors(xs, ys, zs, squares);
            long t1 = Stopwatch.GetTimestamp();
            sink += Chain(sink % 1.0 + 1.5);
            long t2 = Stopwatch.GetTimestamp();
            vector.Add(t1 - t0);
            chain.Add(t2 - t1);
        }
        double fastVector = Quantile(vector, 0.05), fastChain = Quantile(chain, 0.05);
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine("time against the fastest 5 % of chunks, per block of " + Rounds + " chunks of each:");
        Console.WriteLine("   at s  vector  chain");
        double elapsed = 0;
        for (int b = 0; b + Rounds <= vector.Count; b += Rounds)
        {
            var v = vector.GetRange(b, Rounds);
            var c = chain.GetRange(b, Rounds);
            Console.WriteLine(string.Create(ci, $"{elapsed,7:F2}  {Quantile(v, 0.5) / fastVector,6:F2}  {Quantile(c, 0.5) / fastChain,5:F2}"));
            for (int i = 0; i < Rounds; i++) elapsed += (v[i] + c[i]) / (double)Stopwatch.Frequency;
        }
        Console.WriteLine(string.Create(ci,
            $"whole run, median / slowest tenth: vector {Quantile(vector, 0.5) / fastVector:F2} / {Quantile(vector, 0.9) / fastVector:F2}, chain {Quantile(chain, 0.5) / fastChain:F2} / {Quantile(chain, 0.9) / fastChain:F2} (sums {sink:E3})"));
    }

    private static double Quantile(List<double> values, double q)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(int)(q * (sorted.Length - 1))];
    }

    // every fish's squared distance to every fourth fish, a vector of fish at a time: loads, products and stores
    // that do not wait on each other
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Vectors(float[] xs, float[] ys, float[] zs, float[] squares)
    {
        double sink = 0;
        for (int rep = 0; rep < 6000; rep++)
            for (int a = 0; a < Fish; a += 4)
            {
                var px = new Vector<float>(xs[a]);
                var py = new Vector<float>(ys[a]);
                var pz = new Vector<float>(zs[a]);
                for (int k = 0; k < Fish; k += Vector<float>.Count)
                {
                    var dx = px - new Vector<float>(xs, k);
                    var dy = py - new Vector<float>(ys, k);
                    var dz = pz - new Vector<float>(zs, k);
                    (dx * dx + dy * dy + dz * dz).CopyTo(squares, k);
                }
                sink += squares[a];
            }
        return sink;
    }

    // one chain: each step waits for the one before
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double Chain(double x)
    {
        for (int r = 0; r < 300_000; r++) x = Math.Sqrt(x + 1.0) / 1.0000001;
        return x;
    }
}
