using Shoal.Engine;

namespace Project;

/// <summary>Loads what the game's content must hold; a missing entry is a content error and fails loudly.</summary>
public static class Templates
{
    /// <summary>The template or asset at <paramref name="path"/>; throws "PATH doesn't exist" when there is none.</summary>
    public static T Load<T>(string path) where T : class
        => Resources.Load<T>(path) ?? throw new InvalidOperationException(path + " doesn't exist");

    /// <summary>Like <see cref="Load{T}"/>, from a given store (while content is being registered).</summary>
    public static T Load<T>(ResourceStore store, string path) where T : class
        => store.Load<T>(path) ?? throw new InvalidOperationException(path + " doesn't exist");
}
