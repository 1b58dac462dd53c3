using Xunit;

namespace Shoal.Game.Tests;

/// <summary>Tests that swap a process-wide seam (environment variables, the console, the whole heap): run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "runs alone";
}
