/*
 * Checks that the rules and cosmetic random streams are independent and repeatable: the rules
 * stream must match a plain Random with the same seed, however many cosmetic draws fall between.
 */
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework;

public class RandomStreamTests
{
    [Fact]
    public void TheRulesStreamDrawsAsTheSeedAloneWhateverTheCosmeticStreamDraws()
    {
        var streams = new GameRandomStreams(3);
        var plain = new Random(3);
        var rules = new List<int>();
        var cosmetic = new List<int>();
        for (int i = 0; i < 50; i++)
        {
            rules.Add(streams.Rules.Range(0, 1000));
            // Draws 0, 1 or 2 cosmetic values per round, so the interleaving is uneven.
            for (int k = 0; k < i % 3; k++) cosmetic.Add(streams.Cosmetic.Range(0, 1000));
        }

        Assert.Equal(Enumerable.Range(0, 50).Select(_ => plain.Next(0, 1000)), rules);
        var again = new GameRandomStreams(3).Cosmetic;
        Assert.Equal(cosmetic, cosmetic.Select(_ => again.Range(0, 1000)));
        Assert.NotEqual(rules.Take(20), cosmetic.Take(20));
    }

    [Fact]
    public void ReseedingStartsBothStreamsOver()
    {
        var streams = new GameRandomStreams(8);
        int rule = streams.Rules.Range(0, 1 << 30), look = streams.Cosmetic.Range(0, 1 << 30);
        // An extra draw leaves the streams at different positions before the reseed.
        streams.Rules.Range(0, 10);

        streams.Reseed(8);

        Assert.Equal((8, rule, look), (streams.Seed, streams.Rules.Range(0, 1 << 30), streams.Cosmetic.Range(0, 1 << 30)));
        Assert.NotEqual(8, GameRandomStreams.CosmeticSeed(8));
    }
}
