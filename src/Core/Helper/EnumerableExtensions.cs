using Shoal.Engine;

namespace Torvel.Core.Helper;

public static class EnumerableExtensions
{
    /// <summary>A uniformly drawn element from the global generator; default (drawing nothing) for a null or empty list.</summary>
    public static T? RandomPick<T>(this IList<T>? list)
    {
        if (list is null || list.Count == 0) return default;
        return list[GlobalRandom.Range(0, list.Count)];
    }

    /// <summary>A uniformly drawn element from <paramref name="random"/>; default for a null or empty list.</summary>
    public static T? RandomPick<T>(this IList<T>? list, Random random)
    {
        if (list is null || list.Count == 0) return default;
        return list[random.Next(list.Count)];
    }

    /// <summary>Fisher–Yates in place from the last element down, drawing exactly n − 1 numbers from the global generator.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (int i = list.Count - 1; i >= 1; i--)
        {
            int j = GlobalRandom.Range(0, i + 1);
            if (j != i) (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <inheritdoc cref="Shuffle{T}(IList{T})"/>
    public static void Shuffle<T>(this T[] array) => Shuffle((IList<T>)array);
}
