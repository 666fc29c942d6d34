namespace Cartload.Engine.Core;

/// <summary>
/// The one process-wide uniform source of everything that decides a run (roads, pickups, cargo,
/// rewards). The game never seeds it; tests, autoplay, replays and <c>--seed</c> may, to make a
/// run repeatable. Sounds, particles and other feel draw from <see cref="FeelRandom"/> instead, so
/// whether they play never moves a gameplay draw.
/// </summary>
public static class GameRandom
{
    private static UniformSource _source = new(new Random());

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => _source.Range(min, max);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public static float Range(float min, float max) => _source.Range(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => _source.Range(0f, 1f);

    public static void Seed(int seed) => _source = new UniformSource(new Random(seed));

    internal static void Reset() => _source = new UniformSource(new Random());
}

/// <summary>The draws of sounds, particles and other feel: apart from <see cref="GameRandom"/>; only tests seed it.</summary>
public static class FeelRandom
{
    private static UniformSource Source = new(new Random());

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Source.Range(0f, 1f);

    public static void Seed(int seed) => Source = new UniformSource(new Random(seed));
}

internal sealed class UniformSource(Random rng)
{
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        // Draw on a 2^24 grid including the top so both ends can come up.
        var u = rng.Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + ((max - min) * u);
    }
}
