using System.Numerics;
using Shoal.Engine;

namespace Shoal.Bench;

/// <summary>
/// Plays a scene in the reference form and in ours from the same seed and fails unless every fish of both sides
/// (the school's and the crowd's) stands in the same place with the same rotation after every frame, to the bit,
/// and the same number of random draws has been made.
/// </summary>
internal static class FormCheck
{
    private readonly record struct Frame(Vector3[] Positions, Quaternion[] Rotations, long Draws);

    /// <summary>Builds the scene (the flag: reference form), plays it on for <paramref name="frames"/> more frames; returns the frames compared.</summary>
    public static int Same(string scene, Func<bool, Action<HeavyFight>, HeavyFight> build, int frames)
    {
        var reference = Play(build, reference: true, frames);
        var ours = Play(build, reference: false, frames);
        int n = Math.Min(reference.Count, ours.Count);
        for (int f = 0; f < n; f++)
        {
            var a = reference[f];
            var b = ours[f];
            if (a.Positions.Length != b.Positions.Length)
                throw new InvalidOperationException($"{scene}, frame {f + 1}: {b.Positions.Length} fish in our form, {a.Positions.Length} in the reference");
            for (int i = 0; i < a.Positions.Length; i++)
            {
                if (!Bits(a.Positions[i], b.Positions[i]) || !Bits(a.Rotations[i], b.Rotations[i]))
                    throw new InvalidOperationException($"{scene}, frame {f + 1}, fish {i}: ours at {b.Positions[i]} {b.Rotations[i]}, "
                                                        + $"the reference's at {a.Positions[i]} {a.Rotations[i]}");
            }
            if (a.Draws != b.Draws)
                throw new InvalidOperationException($"{scene}, frame {f + 1}: {b.Draws} random draws in our form, {a.Draws} in the reference");
        }
        if (reference.Count != ours.Count)
            throw new InvalidOperationException($"{scene}: {ours.Count} frames in our form, {reference.Count} in the reference");
        return n;
    }

    private static List<Frame> Play(Func<bool, Action<HeavyFight>, HeavyFight> build, bool reference, int frames)
    {
        var record = new List<Frame>();
        using var fight = build(reference, f => record.Add(Take(f)));
        for (int i = 0; i < frames; i++) fight.Frame();
        return record;
    }

    private static Frame Take(HeavyFight fight)
    {
        var nodes = new List<Transform>();
        foreach (var fish in fight.School.fishes) nodes.Add(fish.Transform);
        if (fight.Crowd is { } crowd)
            foreach (var enemy in crowd.fishes) nodes.Add(enemy.Transform);
        var positions = new Vector3[nodes.Count];
        var rotations = new Quaternion[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            positions[i] = nodes[i].Position;
            rotations[i] = nodes[i].Rotation;
        }
        return new Frame(positions, rotations, GlobalRandom.DrawCount);
    }

    private static bool Bits(Vector3 a, Vector3 b)
        => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Bits(Quaternion a, Quaternion b)
        => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
