namespace Glimmerfen.Game.Framework;

/// <summary>
/// The one generator behind every random draw of the game. A seed reproduces a game exactly.
/// The game runs on one thread; each thread has its own generator so that parallel headless
/// games (the playtest bot) never disturb each other.
/// </summary>
public static class GameRandom
{
    [ThreadStatic] private static Random generator;
    [ThreadStatic] private static int? seed;

    private static Random Generator => generator ??= new Random(seed ??= Environment.TickCount);

    /// <summary>The seed of the current generator.</summary>
    public static int Seed
    {
        get { _ = Generator; return seed.Value; }
    }

    public static void SetSeed(int value)
    {
        seed = value;
        generator = new Random(value);
    }

    /// <summary>A whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Generator.Next(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + (float)Generator.NextDouble() * (max - min);

    public static double NextDouble() => Generator.NextDouble();

    /// <summary>Fisher–Yates shuffle in place.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Generator.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
