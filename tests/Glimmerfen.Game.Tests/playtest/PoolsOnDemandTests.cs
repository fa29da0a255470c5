/*
 * Checks that creating pooled objects only when needed changes nothing a player or the bot could
 * notice. Whole bot plays are compared between the two ways of filling, and then a single pool and
 * a candy's reward marker are examined directly. The switch is a flag on the shared context, so a
 * test sets it before it builds the objects.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Playtest;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Playtest;

public class PoolsOnDemandTests : GameTest
{
    // Plain candies, blockers and overlays, a time level, the award level that once broke, a late level.
    public static TheoryData<int, int> Plays => new()
    {
        { 1, 2 }, { 20, 7 }, { 30, 1553734345 }, { 75, 11 }, { 120, 3 }, { 180, 5 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void ABotPlayWithPoolsFilledOnDemandEqualsOneWithTheFullStock(int level, int seed)
    {
        static string Describe(PlayResult p) =>
            $"{p.Won} {p.Stars} {p.Left} {p.Score} {p.RoutineFailures} {p.FirstFailure} {string.Join(' ', p.Moves)}";
        // Only this call turns filling on demand off; the one below relies on the parameter's
        // default being on.
        var eager = PlaytestBot.Play(level, seed, fillPoolsOnDemand: false);
        Assert.Equal(Describe(eager), Describe(PlaytestBot.Play(level, seed)));
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void APoolBuildsItsStockUpFrontUnlessTheGameFillsOnDemand(bool onDemand, int stock)
    {
        Context.FillsPoolsOnDemand = onDemand;
        var scene = new Scene();
        var pool = scene.CreateObject("Pool").AddComponent<ObjectPool>();
        pool.Configure(parent => scene.CreateObject("Item", parent), 3);
        Assert.Equal(stock, pool.CreatedCount);

        var first = pool.GetObject();
        Assert.True(first.activeInHierarchy);
        pool.ReturnObject(first);
        Assert.False(first.activeInHierarchy);
        Assert.Same(first, pool.GetObject());
        // Getting, returning and getting again must reuse one object: the full stock stays at 3,
        // and the pool that started at 0 has created exactly 1.
        Assert.Equal(Math.Max(stock, 1), pool.CreatedCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACandyShowsItsRewardMarkerOnlyWhileItCarriesTheReward(bool onDemand)
    {
        Context.FillsPoolsOnDemand = onDemand;
        var scene = new Scene();
        var candy = BoardTemplates.Candy(CandyColor.Red)(scene.CreateObject("Pool").transform).GetComponent<Candy>();
        // The marker is a child of the candy, built with it or, on demand, left out until the
        // reward is first shown.
        Assert.Equal(onDemand ? 0 : 1, candy.transform.childCount);

        candy.RewardState(true);
        // Single returns the index of the one active child, which must be the very object that
        // rewardObj refers to.
        var marker = Assert.Single(Enumerable.Range(0, candy.transform.childCount), i => candy.transform.GetChild(i).gameObject.activeInHierarchy);
        Assert.Same(candy.rewardObj, candy.transform.GetChild(marker).gameObject);
        candy.RewardState(false);
        candy.RewardState(true);
        // Hiding keeps the marker for the next time; creating another on each showing would make
        // this 2.
        Assert.Equal(1, candy.transform.childCount);
        candy.RewardState(false);
        Assert.False(candy.rewardObj.activeInHierarchy);
    }
}
