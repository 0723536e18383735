namespace Engine;

/// <summary>
/// Resources by path: text assets, templates (builders that lay out a copy under a parent),
/// and sprite folders in their defined order. The game registers its providers at start.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<string>> _texts = new();
    private readonly Dictionary<string, Func<GameObject?, GameObject>> _templates = new();
    private readonly Dictionary<string, Func<object>> _assets = new();
    private readonly Dictionary<string, object> _assetCache = new();

    public void RegisterText(string path, Func<string> load) => _texts[path] = load;
    public void RegisterTemplate(string path, Func<GameObject?, GameObject> build) => _templates[path] = build;

    /// <summary>Registers any other asset (a sprite list, a sound, a texture); built once, on first load.</summary>
    public void RegisterAsset(string path, Func<object> load) { _assets[path] = load; _assetCache.Remove(path); }

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    public string? LoadText(string path) => _texts.TryGetValue(path, out var f) ? f() : null;

    /// <summary>Builds a fresh copy of a template under a parent.</summary>
    public GameObject? InstantiateTemplate(string path, GameObject? parent)
        => _templates.TryGetValue(path, out var f) ? f(parent) : null;

    public T? Load<T>(string path) where T : class
    {
        if (_assetCache.TryGetValue(path, out var cached)) return cached as T;
        if (!_assets.TryGetValue(path, out var f)) return null;
        var v = f();
        _assetCache[path] = v;
        _loadOrder.Add(path);
        return v as T;
    }

    /// <summary>The paths of the assets loaded so far, in the order first loaded.</summary>
    public IReadOnlyList<string> LoadedAssets => _loadOrder;

    private readonly List<string> _loadOrder = new();

    /// <summary>All assets of a folder, in the folder's defined order.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var v = Load<object>(folder);
        return v switch
        {
            T[] arr => arr,
            IEnumerable<T> seq => seq.ToArray(),
            T one => new[] { one },
            _ => Array.Empty<T>(),
        };
    }
}
