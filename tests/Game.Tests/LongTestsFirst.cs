using Xunit;
using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Shoal.Game.Tests.LongTestsFirst", "Game.Tests")]

namespace Shoal.Game.Tests;

/// <summary>Starts the classes marked <see cref="StartsFirstAttribute"/> before the rest; the others keep xunit's order.</summary>
public sealed class LongTestsFirst : ITestCollectionOrderer
{
    private const string Prefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var first = new List<ITestCollection>();
        var rest = new List<ITestCollection>();
        foreach (var collection in testCollections) (StartsFirst(collection) ? first : rest).Add(collection);
        first.AddRange(rest);
        return first;
    }

    private static bool StartsFirst(ITestCollection collection)
    {
        var name = collection.DisplayName;
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var type = typeof(LongTestsFirst).Assembly.GetType(name[Prefix.Length..]);
        return type is not null && type.IsDefined(typeof(StartsFirstAttribute), inherit: false);
    }
}
