using System.Collections;
using System.Numerics;
using Engine;

namespace Varnoce;

/// <summary>
/// The disk cache of downloaded avatars and club icons. Cached images load back one at a time
/// through a queue, with a pause between loads, so a long list of avatars does not stall a frame.
/// </summary>
public sealed class Cache_Sprite : Behaviour
{
    public const string FoldersPathAvatars = "images/avatars/";
    public const string FoldersPathClubs = "images/clubs/";

    internal const float PauseBetweenLoads = 0.02f;
    internal const float PauseWhenCrowded = 0.1f;
    internal const int CrowdedQueue = 10;
    internal const float ReleaseDelay = 5f;

    private static readonly AppLocal<Cache_Sprite?> _instance = new();

    public static Cache_Sprite? Instance { get => _instance.Value; private set => _instance.Value = value; }

    private readonly List<(string File, Action<Sprite>? Callback)> _queue = new();

    /// <summary>Loads waiting, the one being loaded first.</summary>
    internal int QueueCount => _queue.Count;

    protected override void Awake()
    {
        if (Instance is { IsDestroyed: false } other && other != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        try
        {
            Directory.CreateDirectory(Path.Combine(App.DataPath, FoldersPathAvatars));
            Directory.CreateDirectory(Path.Combine(App.DataPath, FoldersPathClubs));
            // A folder of an earlier cache layout.
            string old = Path.Combine(App.DataPath, "i");
            if (Directory.Exists(old)) Directory.Delete(old, recursive: true);
        }
        catch (Exception ex) { Debug.LogException("Cache_Sprite.Awake", ex); }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- names ----

    /// <summary>
    /// The cache file of a name, relative to the data folder, or null when the name is empty.
    /// Image addresses are named by <see cref="Helper.URLToPlayerId"/>; any other name loses its
    /// "/" and ":". The file name never leaves its folder.
    /// </summary>
    internal static string? CacheFile(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains("players")) return FoldersPathAvatars + Helper.URLToPlayerId(name);
        if (name.Contains("clubs")) return FoldersPathClubs + Helper.URLToClubId(name);
        return FoldersPathAvatars + Helper.SafeFileName(name.Replace("/", "").Replace(":", ""));
    }

    /// <summary>The full path of the name's cache file; null for an empty name.</summary>
    private static string? FullPath(string? name) =>
        CacheFile(name) is { } rel && Helper.TryGetDataFilePath(rel, out var full) ? full : null;

    // ---- operations ----

    /// <summary>Saves the sprite's texture as PNG in the name's cache file, replacing it whole.</summary>
    public static void Add(string? name, Sprite? sprite)
    {
        if (string.IsNullOrEmpty(name) || sprite is null) return;
        var rel = CacheFile(name);
        if (rel is null) return;
        try { Directory.CreateDirectory(Path.Combine(App.Current.DataPath, rel[..(rel.LastIndexOf('/') + 1)])); }
        catch (Exception ex) { Debug.LogException("Cache_Sprite.Add", ex); return; }
        Helper.HDD_SaveSprite(rel, sprite);
    }

    public static bool Contains(string? name)
    {
        try { return FullPath(name) is { } p && File.Exists(p); }
        catch (Exception ex) { Debug.LogException("Cache_Sprite.Contains", ex); return false; }
    }

    /// <summary>Queues the cached image for loading; the callback gets the sprite. Nothing is called when it is not cached.</summary>
    public static void Get(string? name, Action<Sprite>? callback)
    {
        string? path;
        try { path = FullPath(name); }
        catch (Exception ex) { Debug.LogException("Cache_Sprite.Get", ex); return; }
        if (path is null || !File.Exists(path))
        {
            Debug.LogError("Cache_Sprite Get: not found " + (CacheFile(name) ?? ""));
            return;
        }
        if (Instance is not { IsDestroyed: false } cache)
        {
            Debug.LogError("Cache_Sprite Get: no image cache runs");
            return;
        }
        cache.LoadFromHDD(path, callback);
    }

    public static void DeleteFromLocal(string? name)
    {
        try
        {
            if (FullPath(name) is { } p && File.Exists(p)) File.Delete(p);
        }
        catch (Exception ex) { Debug.LogException("Cache_Sprite.DeleteFromLocal", ex); }
    }

    /// <summary>Deletes every cached file; the folders stay.</summary>
    public static void ClearImagesFolder()
    {
        foreach (var folder in new[] { FoldersPathAvatars, FoldersPathClubs })
        {
            try
            {
                string dir = Path.Combine(App.Current.DataPath, folder);
                if (!Directory.Exists(dir)) continue;
                foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            }
            catch (Exception ex) { Debug.LogException("Cache_Sprite.ClearImagesFolder", ex); }
        }
    }

    /// <summary>Schedules the release of unreferenced assets 5 s ahead, unless one is already pending.</summary>
    public static void UnloadUnusedAssets()
    {
        if (Instance is not { IsDestroyed: false } cache) return;
        if (cache.IsInvoking(nameof(ReleaseUnusedAssets))) return;
        cache.Invoke(nameof(ReleaseUnusedAssets), ReleaseDelay);
    }

    /// <summary>How many releases have run; for the coalescing check.</summary>
    internal int ReleaseCount { get; private set; }

    private void ReleaseUnusedAssets()
    {
        // Textures are managed memory: once no sprite holds them the collector frees them.
        ReleaseCount++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
    }

    // ---- load queue ----

    internal void LoadFromHDD(string file, Action<Sprite>? callback)
    {
        _queue.Add((file, callback));
        if (_queue.Count == 1) StartCoroutine(Loader());
    }

    private IEnumerator Loader()
    {
        // The first file completes on the next frame, as a file request would, so loads queued in
        // one frame are all waiting when the first pause is chosen. Later files decode in the
        // frame their pause ends: an extra frame there would stretch every pause.
        yield return null;
        while (_queue.Count > 0)
        {
            var (file, callback) = _queue[0];
            if (!File.Exists(file))
            {
                _queue.RemoveAt(0);
                continue;
            }
            try
            {
                var texture = ImageCodec.Decode(File.ReadAllBytes(file))
                    ?? throw new InvalidDataException("the file holds no image");
                texture.name = Path.GetFileName(file);
                var sprite = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0f, 0f), 100f, texture.name);
                UnloadUnusedAssets();
                callback?.Invoke(sprite);
            }
            catch (Exception ex)
            {
                Debug.LogError("Cache_Sprite load " + file + ": " + ex.Message);
            }
            yield return new WaitForSeconds(_queue.Count > CrowdedQueue ? PauseWhenCrowded : PauseBetweenLoads);
            _queue.RemoveAt(0);
        }
    }
}
