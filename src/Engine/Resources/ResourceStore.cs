namespace Shoal.Engine;

/// <summary>
/// Templates and data assets by path, filled by the game's content at start-up. A template is built on its
/// first load, outside the scene, and cached; loading a missing path gives null.
/// </summary>
public sealed class ResourceStore(World world)
{
    private sealed class Entry(string path, Func<SceneObject>? build, object? asset, Func<object>? buildAsset = null)
    {
        public readonly string Path = path;
        public readonly Func<SceneObject>? Build = build;
        public readonly Func<object>? BuildAsset = buildAsset;
        public object? Value = asset;
    }

    private readonly Dictionary<string, Entry> _byPath = new(StringComparer.Ordinal);
    private readonly List<Entry> _ordered = new();

    /// <summary>Registers a template built by <paramref name="build"/> on first load. A path is registered once.</summary>
    public void RegisterTemplate(string path, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Add(new Entry(Normalize(path), build, null));
    }

    /// <summary>Registers a data asset (any plain object) under a path.</summary>
    public void RegisterAsset(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Add(new Entry(Normalize(path), null, asset));
    }

    /// <summary>
    /// Registers a data asset made on its first load (for assets that refer to templates, such as a catalogue
    /// of the templates' components).
    /// </summary>
    public void RegisterAsset<T>(string path, Func<T> build) where T : class
    {
        ArgumentNullException.ThrowIfNull(build);
        Add(new Entry(Normalize(path), null, null, build));
    }

    public bool Contains(string path) => _byPath.ContainsKey(Normalize(path));

    private void Add(Entry e)
    {
        if (!_byPath.TryAdd(e.Path, e))
            throw new InvalidOperationException($"The resource path '{e.Path}' is registered twice.");
        _ordered.Add(e);
    }

    /// <summary>
    /// The template (as its root scene object or a component on its root) or asset at <paramref name="path"/>;
    /// null when nothing is registered there or it is not a <typeparamref name="T"/>.
    /// </summary>
    public T? Load<T>(string path) where T : class
        => _byPath.TryGetValue(Normalize(path), out var e) ? As<T>(e) : null;

    /// <summary>Everything of type T directly or deeper under <paramref name="folder"/>, in registration order.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        if (prefix.Length > 0) prefix += "/";
        var result = new List<T>();
        foreach (var e in _ordered)
        {
            if (!e.Path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var v = As<T>(e);
            if (v is not null) result.Add(v);
        }
        return result;
    }

    private T? As<T>(Entry e) where T : class
    {
        if (e.Build is not null && e.Value is null)
        {
            var root = world.BuildTemplate(e.Build);
            root.Name = root.Name.Length > 0 ? root.Name : System.IO.Path.GetFileName(e.Path);
            e.Value = root;
        }
        if (e.BuildAsset is not null && e.Value is null)
            e.Value = e.BuildAsset() ?? throw new InvalidOperationException($"The asset builder for '{e.Path}' returned null.");
        if (e.Value is SceneObject so)
        {
            if (so is T t) return t;
            return so.GetComponent<T>();
        }
        return e.Value as T;
    }

    private static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/').Trim('/');
    }
}

/// <summary>The current world's resource store.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);
    public static List<T> LoadAll<T>(string folder) where T : class => World.Current.Resources.LoadAll<T>(folder);
}
