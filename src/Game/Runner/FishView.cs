using Shoal.Engine;
using Torvel.Core;

namespace Project.Game.Runner;

/// <summary>One fish of the school, a child of the school's node.</summary>
public sealed class FishView : AbstractView
{
    public const string TemplatePath = "Prefabs/Game/Runner/FishView";

    [Serialized] public RunnerView? runner;

    public static FishView Create(RunnerView runner)
    {
        var template = Templates.Load<FishView>(TemplatePath);
        var fish = Instantiate(template, runner.Transform);
        fish.runner = runner;
        return fish;
    }
}
