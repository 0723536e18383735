using System.Diagnostics;
using Engine;

namespace Varnoce.Benchmarks;

/// <summary>
/// Art looked at from the outside: every drawn texture written to PNG (to compare two builds'
/// drawings), and the wall time of drawing the start menu's art as a first start does.
/// </summary>
public static class ArtTools
{
    /// <summary>Writes each texture of every drawn path to DIR as PATH-N.png.</summary>
    public static void Dump(string dir)
    {
        Directory.CreateDirectory(dir);
        var r = new ResourceRegistry();
        GameArt.Register(r);
        TableArt_SP.Register(r);
        ScoreArt_SP.Register(r);
        int n = 0;
        foreach (var path in ArtCache.DrawnPaths.Order(StringComparer.Ordinal).ToList())
        {
            var textures = ArtCache.Warm(path) switch
            {
                Sprite s => new[] { s.texture },
                Sprite[] all => all.Where(s => s is not null).Select(s => s.texture).Distinct().ToArray(),
                _ => Array.Empty<Texture2D>(),
            };
            for (int i = 0; i < textures.Length; i++, n++)
                File.WriteAllBytes(Path.Combine(dir, $"{path.Replace('/', '_')}-{i}.png"), ImageCodec.EncodePng(textures[i]));
        }
        Console.WriteLine($"{n} textures written to {dir}");
    }

    /// <summary>
    /// A first start's drawing in a fresh process: the splash's paths side by side, then the rest
    /// of the start menu's paths on the thread pool, as the background load makes them.
    /// </summary>
    public static void FirstStart()
    {
        var r = new ResourceRegistry();
        GameArt.Register(r);
        var sw = Stopwatch.StartNew();
        Parallel.ForEach(GameArt.SplashPaths, p => ArtCache.Warm(p));
        double splash = sw.Elapsed.TotalMilliseconds;
        var rest = GameArt.StartMenuPaths().Except(GameArt.SplashPaths).ToList();
        var pictures = rest.Where(p => !p.StartsWith(GameSounds.Folder, StringComparison.Ordinal)).ToList();
        Parallel.ForEach(pictures, p => ArtCache.Warm(p));
        double menu = sw.Elapsed.TotalMilliseconds;
        Parallel.ForEach(rest.Except(pictures), p => ArtCache.Warm(p));
        double all = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"splash paths {splash:F0} ms, start menu pictures {menu:F0} ms, with sounds {all:F0} ms " +
            $"({GameArt.SplashPaths.Length} + {pictures.Count} pictures, {rest.Count - pictures.Count} sounds; {Environment.ProcessorCount} cores)");
    }
}
