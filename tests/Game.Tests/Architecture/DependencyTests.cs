using System.Reflection;
using System.Xml.Linq;
using Project;
using Shoal.Engine;
using Xunit;

namespace Shoal.Game.Tests.Architecture;

/// <summary>Dependencies point one way (App → Game → Core → Engine) and only App and Engine.Raylib know raylib.</summary>
public sealed class DependencyTests
{
    private static readonly string[] Raylib = ["Raylib-cs", "Shoal.Engine.Raylib"];

    public static TheoryData<string, string, string[]> Layers() => new()
    {
        { "Shoal.Engine", "src/Engine/Shoal.Engine.csproj", [.. Raylib, "Torvel.Core", "Shoal.Game"] },
        { "Torvel.Core", "src/Core/Torvel.Core.csproj", Raylib },
        { "Shoal.Game", "src/Game/Shoal.Game.csproj", Raylib },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_references_neither_raylib_nor_a_layer_above_it(string assembly, string project, string[] forbidden)
    {
        var found = new List<string>();
        var loaded = Array.Find(StaticStateTests.Assemblies, a => a.GetName().Name == assembly)!;
        foreach (var reference in loaded.GetReferencedAssemblies())
            if (Array.IndexOf(forbidden, reference.Name) >= 0) found.Add($"the assembly references {reference.Name}");

        foreach (var element in XDocument.Load(Path.Combine(RepositoryRoot(), project)).Descendants())
        {
            if (element.Name.LocalName is not ("PackageReference" or "ProjectReference")) continue;
            var include = element.Attribute("Include")?.Value ?? "";
            var name = Path.GetFileNameWithoutExtension(include.Replace('\\', '/'));
            foreach (var f in forbidden)
                if (string.Equals(name, f, StringComparison.OrdinalIgnoreCase)) found.Add($"{project} has <{element.Name.LocalName} Include=\"{include}\">");
        }

        Assert.True(found.Count == 0,
            $"{assembly} must not depend on {string.Join(", ", forbidden)}, but {string.Join("; ", found)}. "
            + "Only App and Engine.Raylib know raylib, and Engine knows nothing of Core or Game: move the code that needs it to "
            + "Engine.Raylib (or App), or reach it through an interface that the engine defines (as IRenderer, IInput and IAudioBackend are).");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shoal.sln"))) return dir.FullName;
        throw new InvalidOperationException($"No Shoal.sln above {AppContext.BaseDirectory}: run the tests from the repository.");
    }
}
