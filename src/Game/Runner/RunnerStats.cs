using Shoal.Engine;

namespace Project.Game.Runner;

/// <summary>The school's stats for the win screen.</summary>
public sealed class RunnerStats : Behaviour;
