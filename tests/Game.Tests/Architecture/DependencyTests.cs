using System.Reflection;
using System.Xml.Linq;
using Project;
using Shoal.Engine;
using Xunit;

namespace Shoal.Game.Tests.Architecture;

/// <summary>
/// Dependencies point one way (App and Samples → Game → Core → Engine) and only the executables and Engine.Raylib
/// know raylib.
/// </summary>
public sealed class DependencyTests
{
    private static readonly string[] Raylib = ["Raylib-cs", "Shoal.Engine.Raylib"];
    // the executables, by assembly and by project name: nothing in src/ below them may reach them
    private static readonly string[] Executables = ["Shoal", "Shoal.App", "Shoal.Samples"];

    public static TheoryData<string, string, string[]> Layers() => new()
    {
        { "Shoal.Engine", "src/Engine/Shoal.Engine.csproj", [.. Raylib, .. Executables, "Torvel.Core", "Shoal.Game"] },
        { "Torvel.Core", "src/Core/Torvel.Core.csproj", [.. Raylib, .. Executables, "Shoal.Game"] },
        { "Shoal.Game", "src/Game/Shoal.Game.csproj", [.. Raylib, .. Executables] },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_references_neither_raylib_nor_a_layer_above_it(string assembly, string project, string[] forbidden)
    {
        var found = new List<string>();
        var loaded = Array.Find(StaticStateTests.Assemblies, a => a.GetName().Name == assembly)!;
        foreach (var reference in loaded.GetReferencedAssemblies())
            if (Array.IndexOf(forbidden, reference.Name) >= 0) found.Add($"the assembly references {reference.Name}");

        ProjectReferences(project, forbidden, found);

        Assert.True(found.Count == 0,
            $"{assembly} must not depend on {string.Join(", ", forbidden)}, but {string.Join("; ", found)}. "
            + "Only the executables (App, Samples) and Engine.Raylib know raylib, nothing knows the executables, and Engine knows nothing of "
            + "Core or Game: move the code that needs it to Engine.Raylib (or an executable), or reach it through an interface that the "
            + "engine defines (as IRenderer, IInput and IAudioBackend are).");
    }

    /// <summary>The game's tests and the bench reach the self-player and the game through Game, not through an executable.</summary>
    [Theory]
    [InlineData("tests/Game.Tests/Game.Tests.csproj")]
    [InlineData("tests/Engine.Tests/Engine.Tests.csproj")]
    [InlineData("bench/Shoal.Bench/Shoal.Bench.csproj")]
    public void Tests_and_the_bench_reach_the_game_without_an_executable(string project)
    {
        var found = new List<string>();
        ProjectReferences(project, Executables, found);
        Assert.True(found.Count == 0,
            $"{string.Join("; ", found)}: an executable holds only its entry and command line; what tests need lives in src/Game "
            + "(the self-player in src/Game/AutoPlay), and the executables' own tests are in tests/App.Tests.");
    }

    private static void ProjectReferences(string project, string[] forbidden, List<string> found)
    {
        foreach (var element in XDocument.Load(Path.Combine(RepositoryRoot(), project)).Descendants())
        {
            if (element.Name.LocalName is not ("PackageReference" or "ProjectReference")) continue;
            var include = element.Attribute("Include")?.Value ?? "";
            var name = Path.GetFileNameWithoutExtension(include.Replace('\\', '/'));
            foreach (var f in forbidden)
                if (string.Equals(name, f, StringComparison.OrdinalIgnoreCase)) found.Add($"{project} has <{element.Name.LocalName} Include=\"{include}\">");
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shoal.sln"))) return dir.FullName;
        throw new InvalidOperationException($"No Shoal.sln above {AppContext.BaseDirectory}: run the tests from the repository.");
    }
}
