using System.Collections.Concurrent;
using Engine;

namespace Varnoce;

/// <summary>
/// Drawn pictures and synthesized sounds depend on nothing but their path, so they are made
/// once per process and shared by every app that loads them (two clients in one test
/// process, or a test suite that starts hundreds of apps, draw the cards once).
/// </summary>
internal static class ArtCache
{
    private static readonly ConcurrentDictionary<string, Lazy<object>> Made = new();

    public static void Register(ResourceRegistry r, string path, Func<object> make)
        => r.RegisterAsset(path, () => Made.GetOrAdd(path, _ => new Lazy<object>(make, LazyThreadSafetyMode.ExecutionAndPublication)).Value);
}
