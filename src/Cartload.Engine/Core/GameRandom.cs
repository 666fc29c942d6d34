namespace Cartload.Engine.Core;

/// <summary>
/// The one process-wide uniform random source. The game never seeds it; tests, autoplay and
/// <c>--seed</c> may, to make a run repeatable.
/// </summary>
public static class GameRandom
{
    private static Random _rng = new();

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        // Draw on a 2^24 grid including the top so both ends can come up.
        var u = _rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + ((max - min) * u);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static void Seed(int seed) => _rng = new Random(seed);

    internal static void Reset() => _rng = new Random();
}
