
namespace Shoal.App.Tests;

/// <summary>Tests that swap the process's standard output or error run one at a time, so none reads another's lines.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "Console";
}
