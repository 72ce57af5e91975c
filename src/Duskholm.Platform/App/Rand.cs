namespace Duskholm.Platform;

/// <summary>The game's one random source; seed it for repeatable runs.</summary>
public static class Rand
{
    static Random _random = new();

    /// <summary>Restarts the source from a seed.</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, max); min itself when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; scale by 2^53/(2^53-1) so max itself can come up.
        var t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1.0 / ((1L << 53) - 1)));
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
