#nullable enable
namespace Glimmerfen.Game.Framework;

/// <summary>One seeded sequence of random draws.</summary>
public sealed class SeededRandom
{
    private Random generator;

    public SeededRandom(int seed)
    {
        Seed = seed;
        generator = new Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        generator = new Random(seed);
    }

    /// <summary>A whole number from <paramref name="minInclusive"/> to <paramref name="maxExclusive"/> − 1.</summary>
    public int Range(int minInclusive, int maxExclusive) => generator.Next(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (float)generator.NextDouble() * (max - min);

    public double NextDouble() => generator.NextDouble();

    /// <summary>Fisher–Yates shuffle in place.</summary>
    public void Shuffle<T>(IList<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = generator.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}

/// <summary>
/// The two streams of one game, both from its one seed. <see cref="Rules"/> decides everything that changes the
/// board or the score (refill, specials, chocolate, award, reshuffle); <see cref="Cosmetic"/> serves the draws that
/// do not (hint choice, the reward box, the faker level number, particles). Apart, a game's outcome depends only on
/// its seed and its moves, however long the player idles, whatever the frame rate and whatever is drawn.
/// </summary>
public sealed class GameRandomStreams
{
    public GameRandomStreams(int seed)
    {
        Rules = new SeededRandom(seed);
        Cosmetic = new SeededRandom(CosmeticSeed(seed));
    }

    public int Seed => Rules.Seed;

    public SeededRandom Rules { get; }
    public SeededRandom Cosmetic { get; }

    /// <summary>Starts both streams again from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Rules.Reseed(seed);
        Cosmetic.Reseed(CosmeticSeed(seed));
    }

    /// <summary>The cosmetic stream's seed: the rules seed through a 64-bit mix (the rules stream keeps the seed itself, so boards stay as seeded before the split).</summary>
    public static int CosmeticSeed(int seed)
    {
        ulong h = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        h = (h ^ (h >> 30)) * 0xBF58476D1CE4E5B9UL;
        h = (h ^ (h >> 27)) * 0x94D049BB133111EBUL;
        h ^= h >> 31;
        return (int)(h & 0x7FFFFFFF);
    }
}
