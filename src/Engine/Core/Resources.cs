namespace Stackrun.Engine.Core;

/// <summary>Assets by path ("prefabs/x", "materials/y"); a missing path or a wrong type gives null.</summary>
public sealed class Resources
{
    readonly Dictionary<string, object> items = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);

    public void Register(string path, object asset) => items[path] = asset;

    /// <summary>Registers an asset made on first load.</summary>
    public void RegisterLazy(string path, Func<object> make) => factories[path] = make;

    public T Load<T>(string path) where T : class
    {
        if (path == null) return null;
        if (!items.TryGetValue(path, out var v) && factories.TryGetValue(path, out var make))
            items[path] = v = make();
        return v as T;
    }

    public bool Contains(string path) => items.ContainsKey(path) || factories.ContainsKey(path);
}
