namespace Shoal.App.Tests;

/// <summary>Tests that open real windows as child processes share one virtual display: one class at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Windows";
}
