using System.Collections.Concurrent;
using Engine;

namespace Varnoce;

/// <summary>
/// Drawn pictures and synthesized sounds depend on nothing but their path, so they are made
/// once per process and shared by every app that loads them (two clients in one test
/// process, or a test suite that starts hundreds of apps, draw the cards once). Made from code
/// alone, they may be made on any thread, ahead of need; pictures are also kept on disk
/// between runs when <see cref="Kept"/> is set.
/// </summary>
internal static class ArtCache
{
    private static readonly ConcurrentDictionary<string, Lazy<object>> Made = new();
    private static readonly ConcurrentDictionary<string, Func<object>> Drawers = new();

    /// <summary>Where pictures are kept between runs (the game's data folder); null keeps them in memory only.</summary>
    public static KeptArt? Kept { get; set; }

    /// <summary>A picture or sound drawn from code alone.</summary>
    public static void Register(ResourceRegistry r, string path, Func<object> make)
    {
        Drawers[path] = make;
        r.RegisterAsset(path, () => Warm(path)!);
    }

    /// <summary>An asset that picks from others through the registry: made on the main thread only, never kept on disk.</summary>
    public static void Lookup(ResourceRegistry r, string path, Func<object> pick)
        => r.RegisterAsset(path, () => Get(path, pick));

    /// <summary>Every path drawn from code that is registered so far.</summary>
    public static ICollection<string> DrawnPaths => Drawers.Keys;

    /// <summary>Makes a drawn path now (on any thread) unless it is made already; null for a path not drawn from code.</summary>
    public static object? Warm(string path)
    {
        if (!Drawers.TryGetValue(path, out var make)) return null;
        return Get(path, () => Kept is { } kept ? kept.LoadOrDraw(path, make) : make());
    }

    /// <summary>
    /// Lets go of the pixels of every made picture that can read them back from the kept art
    /// (a picture not shown yet reads them again when it is first drawn); the number let go.
    /// </summary>
    public static int ReleaseKeptPixels()
    {
        int released = 0;
        foreach (var made in Made.Values)
        {
            if (!made.IsValueCreated) continue;
            switch (made.Value)
            {
                case Sprite s: if (s.texture.ReleasePixels()) released++; break;
                case Sprite[] all:
                    foreach (var s in all) if (s?.texture.ReleasePixels() == true) released++;
                    break;
            }
        }
        return released;
    }

    private static object Get(string path, Func<object> make)
        => Made.GetOrAdd(path, _ => new Lazy<object>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value;
}
