/*
 * Splits the test collections into marked and unmarked ones, sorts the marked by descending
 * `Seconds` and appends the rest in the order they came. The mark is read by reflection from the
 * test class behind each collection, so 4 seconds starts ahead of 0.6.
 */
using System.Reflection;
using Xunit;
using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Shoal.Game.Tests.LongTestsFirst", "Game.Tests")]

namespace Shoal.Game.Tests;

/// <summary>Starts the classes marked <see cref="StartsFirstAttribute"/> before the rest, longest first; the others keep xunit's order.</summary>
public sealed class LongTestsFirst : ITestCollectionOrderer
{
    private const string Prefix = "Test collection for ";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var first = new List<(ITestCollection Collection, double Seconds)>();
        var rest = new List<ITestCollection>();
        foreach (var collection in testCollections)
        {
            if (StartsFirst(collection) is { } mark) first.Add((collection, mark.Seconds));
            else rest.Add(collection);
        }
        // a stable sort: cases of one class keep their order
        var ordered = new List<ITestCollection>();
        foreach (var (collection, _) in first.OrderByDescending(f => f.Seconds)) ordered.Add(collection);
        ordered.AddRange(rest);
        return ordered;
    }

    /// <summary>
    /// Null sends the collection to the unmarked rest. A `CaseCollection` carries its class;
    /// otherwise the class is found through the display name.
    /// </summary>
    private static StartsFirstAttribute? StartsFirst(ITestCollection collection)
    {
        if (collection is CaseCollection apart) return apart.Class.GetCustomAttribute<StartsFirstAttribute>();
        var name = collection.DisplayName;
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        // What follows the prefix must be a full type name in this assembly, such as
        // `Shoal.Game.Tests.Look.CountLabelTests`; for an unknown name `GetType` gives null, not
        // an exception.
        var type = typeof(LongTestsFirst).Assembly.GetType(name[Prefix.Length..]);
        return type?.GetCustomAttribute<StartsFirstAttribute>(inherit: false);
    }
}
