using BenchmarkDotNet.Attributes;
using Engine;
using Varnoce;

/// <summary>What drawing the art costs when a path is first loaded.</summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    [GlobalSetup]
    public void Warm() => _ = GameFonts.Bold;

    /// <summary>One face style: 52 faces and its joker.</summary>
    [Benchmark]
    public int CardStyle()
    {
        int n = 0;
        for (int suit = 0; suit < 4; suit++) n += CardArt.Faces(0, suit).Length;
        return n + (CardArt.Joker(0) is null ? 0 : 1);
    }

    [Benchmark]
    public int CardBacks() => CardArt.Backs().Length;

    [Benchmark]
    public int InterfaceSprites() => UiArt.Named().Count();

    [Benchmark]
    public int SoundTables() => GameSounds.BuildClips().Length + GameSounds.BuildSlideClips().Length + GameSounds.BuildPlaceClips().Length;

    /// <summary>Start-up: registering every path, drawing nothing.</summary>
    [Benchmark]
    public void Register()
    {
        var r = new ResourceRegistry();
        GameArt.Register(r);
    }
}
