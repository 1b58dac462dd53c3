using System.Globalization;
using System.Numerics;
using Project.Game.Enemy;
using Project.Game.Runner;
using Project.Game.Stage;
using Shoal.Engine;

namespace Project.Game.Replay;

/// <summary>
/// The game's state at the end of one frame, as a replay compares it: the stage and the school (state, count,
/// progress, lane, a hash of every fish's position), the boss's hit points and how many numbers the global
/// generator has drawn. Floats are kept by their bits: a replay matches exactly or not at all.
/// </summary>
public readonly record struct Checkpoint(
    int Frame, int Stage, int State, int FishCount, float Progress, float Lane, ulong FishHash, float BossHp, long Draws)
{
    /// <summary>No stage is being played.</summary>
    public const int NoStage = -1;

    /// <summary>The state of <paramref name="world"/> now, as frame <paramref name="frame"/> of a run.</summary>
    public static Checkpoint Take(World world, int frame)
    {
        var stage = LiveStage(world);
        long draws = GlobalRandom.DrawCount;
        if (stage?.runner is not { } runner || !EngineObject.Alive(runner))
            return new Checkpoint(frame, NoStage, -1, 0, 0, 0, 0, 0, draws);
        ulong hash = 14695981039346656037UL;
        var fishes = runner.fishes;
        for (int i = 0; i < fishes.Count; i++)
        {
            var fish = fishes[i];
            if (!EngineObject.Alive(fish)) { hash = Mix(hash, 0xDEADu); continue; }
            Vector3 p = fish.Transform.Position;
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.X));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Y));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Z));
        }
        float hp = stage.boss is { } boss && EngineObject.Alive(boss) ? boss.CurrentHP : 0f;
        return new Checkpoint(frame, DataManager<LocalData>.Data.stage, (int)runner.state, runner.fishCount,
            runner.Progress, runner.lane, hash, hp, draws);
    }

    /// <summary>The stage being played: the newest one still alive.</summary>
    public static StageView? LiveStage(World world)
    {
        StageView? found = null;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].IsDestroyed && roots[i].GetComponent<StageView>() is { } stage && !stage.IsDisposed) found = stage;
        return found;
    }

    /// <summary>The first value in which <paramref name="actual"/> differs from this recorded one, as "name actual (recorded)"; null when none does.</summary>
    public string? FirstDifference(Checkpoint actual)
    {
        var ci = CultureInfo.InvariantCulture;
        if (actual.Stage != Stage) return string.Create(ci, $"stage {actual.Stage} (recorded {Stage})");
        if (actual.State != State) return string.Create(ci, $"school state {Name(actual.State)} (recorded {Name(State)})");
        if (actual.FishCount != FishCount) return string.Create(ci, $"fish count {actual.FishCount} (recorded {FishCount})");
        if (!Same(actual.Progress, Progress)) return string.Create(ci, $"progress {actual.Progress:R} (recorded {Progress:R})");
        if (!Same(actual.Lane, Lane)) return string.Create(ci, $"lane {actual.Lane:R} (recorded {Lane:R})");
        if (actual.FishHash != FishHash) return string.Create(ci, $"fish positions hash {actual.FishHash:X16} (recorded {FishHash:X16})");
        if (!Same(actual.BossHp, BossHp)) return string.Create(ci, $"boss hit points {actual.BossHp:R} (recorded {BossHp:R})");
        if (actual.Draws != Draws) return string.Create(ci, $"random draws {actual.Draws} (recorded {Draws})");
        return null;
    }

    private static string Name(int state) => state < 0 ? "none" : ((RunnerBase.State)state).ToString();

    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    private static ulong Mix(ulong hash, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (byte)(value >> (8 * i));
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
