namespace Shoal.App.Tests;

/// <summary>
/// Test classes that open the real game's windows on the test run's one display run one at a time: a window that
/// opens takes the focus from the others, and a game that loses its focus pauses.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWindowCollection
{
    public const string Name = "Game windows";
}
