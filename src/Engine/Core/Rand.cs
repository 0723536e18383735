namespace Engine;

/// <summary>The app's seedable random source.</summary>
public sealed class Rand
{
    private System.Random _random;

    public Rand(int? seed = null) => _random = seed is int s ? new System.Random(s) : new System.Random();

    public void Reseed(int seed) => _random = new System.Random(seed);

    /// <summary>An integer in [min, max).</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();

    public bool CoinFlip() => _random.Next(2) == 0;

    public System.Random Source => _random;
}

/// <summary>The random source of the app on the current thread.</summary>
public static class Random
{
    public static int Range(int minInclusive, int maxExclusive) => App.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => App.Current.Random.Range(min, max);
    public static float value => App.Current.Random.Value;
}
