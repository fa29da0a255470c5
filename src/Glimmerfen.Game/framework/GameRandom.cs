namespace Glimmerfen.Game.Framework;

/// <summary>
/// The random draws of the current game (<see cref="GameContext.Random"/>). The plain members draw from the rules
/// stream, which decides the board and the score; <see cref="Cosmetic"/> is for everything else.
/// </summary>
public static class GameRandom
{
    private static GameRandomStreams Streams => GameContext.Require(nameof(GameRandom)).Random;

    /// <summary>The seed of the current game.</summary>
    public static int Seed => Streams.Seed;

    /// <summary>Starts both streams of the current game again from <paramref name="value"/>.</summary>
    public static void SetSeed(int value) => Streams.Reseed(value);

    /// <summary>The stream of draws that never change the board or the score.</summary>
    public static SeededRandom Cosmetic => Streams.Cosmetic;

    /// <summary>A whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Streams.Rules.Range(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => Streams.Rules.Range(min, max);

    public static double NextDouble() => Streams.Rules.NextDouble();

    /// <summary>Fisher–Yates shuffle in place.</summary>
    public static void Shuffle<T>(IList<T> list) => Streams.Rules.Shuffle(list);
}
