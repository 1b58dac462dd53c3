using Shoal.Engine;

namespace Project.Game.Course;

/// <summary>Picks gate definitions from the resource store; every choice draws from the engine's global generator.</summary>
public static class GateDataMaster
{
    public const string Folder = "Prefabs/Game/Gates/";

    /// <summary>One of all definitions, uniformly.</summary>
    /// <exception cref="InvalidOperationException">The folder holds no definition.</exception>
    public static GateData RandomGates()
    {
        var all = Resources.LoadAll<GateData>(Folder);
        if (all.Count == 0)
            throw new InvalidOperationException($"No gate definitions under {Folder}: register GateData assets there.");
        return all[GlobalRandom.Range(0, all.Count)];
    }

    /// <summary>The first definition of <paramref name="type"/> in load order, or null when there is none.</summary>
    public static GateData? GetByType(OperatorType type)
    {
        var all = Resources.LoadAll<GateData>(Folder);
        foreach (var data in all)
            if (data.gateType == type) return data;
        return null;
    }

    /// <summary>
    /// <see cref="OperatorType.Add"/> or <see cref="OperatorType.Mul"/> at even odds; asked for a negative type,
    /// <see cref="OperatorType.Sub"/> or <see cref="OperatorType.Div"/> from the same single draw.
    /// </summary>
    public static OperatorType RandomTypePositive(bool isPositive)
    {
        bool first = GlobalRandom.Value < 0.5f;
        if (isPositive) return first ? OperatorType.Add : OperatorType.Mul;
        return first ? OperatorType.Sub : OperatorType.Div;
    }
}
