using Project.Game.Runner;

namespace Project.Screens.WinUI;

/// <summary>What the win screen shows: the school's stats.</summary>
public sealed class WinUIContext(RunnerStats? stats)
{
    public RunnerStats? stats = stats;
}
