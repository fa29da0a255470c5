/*
 * Checks the reward box of a level's start popup, from the video request through payment to the
 * box's stored state, and the window that shows a reward. Pressing the box asks the ad adapter for
 * a video, and the booster is credited only when that video is closed while the map still exists.
 * Payment is measured by the stored booster counts, and the opened box by a preference for that
 * level number.
 */
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Progress.Map;

public sealed class RewardBoxTests : IDisposable
{
    private readonly MapFixture f = new();
    /// <summary>
    /// Takes effect only in tests that install it; without that the box has no video to offer.
    /// </summary>
    private readonly FakeAdAdapter videos = new();

    public void Dispose()
    {
        f.Dispose();
    }

    /// <summary>
    /// Opens the map only if there is none yet, so a test can open several popups in turn on the
    /// same scene.
    /// </summary>
    private StartGamePopup Open(int level)
    {
        if (f.Scene == null) f.Open();
        StartGamePopup popup = null;
        f.Map.OpenPopup<StartGamePopup>(StartGamePopup.ResourcePath, p => { popup = p; p.LoadLevelData(level, level > 180); });
        f.Step(2);
        return popup;
    }

    /// <summary>
    /// Sums over the booster types because the drawn type is random; a payment of any type changes
    /// the total.
    /// </summary>
    private int Boosters() => Enum.GetValues<BoosterType>().Sum(t => PlayerPrefs.GetInt(ProgressPrefsKeys.NumBoosters(t)));

    [Fact]
    public void WithoutAVideoTheBoxSaysSoAndStaysClosed()
    {
        var popup = Open(3);
        Assert.True(popup.canClickBox);
        Assert.Equal(RewardBoxAnimation.Idle, popup.boxAnim.Current);

        f.Tap(f.CenterOf(popup.rewardBox.GetComponent<Engine.UI.RectTransform>()));
        Assert.Equal(GameplayConstants.VideoNotReadyTip, BubbleManager.Instance.tipsText.text);
        Assert.True(popup.canClickBox);
        Assert.Equal(0, Boosters());
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressPrefsKeys.LevelIsOpenADBox(3)));
    }

    [Fact]
    public void AWatchedVideoPaysOneBoosterOnceForThatLevelNumber()
    {
        FakeAdAdapter.Install(videos);
        var popup = Open(3);
        popup.OnGetRewardAdPressed();
        Assert.Equal(GameplayConstants.RewardedVideoPosition, Assert.Single(videos.shown).position);
        // Nothing is paid before the player closes the video.
        Assert.Equal(0, Boosters());

        videos.CloseLast();
        f.Step(2);
        var reward = f.FrontPopup<GetRewardPopup>();
        Assert.NotNull(reward);
        int paid = Boosters();
        Assert.InRange(paid, 1, 2);
        Assert.EndsWith("\n+" + paid, reward.amountText.text);
        Assert.False(popup.canClickBox);
        Assert.Equal(RewardBoxAnimation.Open, popup.boxAnim.Current);
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressPrefsKeys.LevelIsOpenADBox(3)));

        // A second press on the opened box must not request another video, so the list still holds
        // one.
        popup.OnGetRewardAdPressed();
        Assert.Single(videos.shown);

        reward.Close();
        popup.Close();
        // Half a second, 32 frames, lets both closed popups go before the next one opens.
        f.Run(0.5f);
        var again = Open(3);
        Assert.False(again.canClickBox);
        Assert.Equal(RewardBoxAnimation.Open, again.boxAnim.Current);
        Assert.Equal(StartGamePopup.BoxOpenedCaption, again.rewardCaption.text);
        again.Close();
        f.Run(0.5f);
        // The opened state belongs to level 3 alone; level 4 still has its box.
        Assert.True(Open(4).canClickBox);
    }

    [Fact]
    public void AVideoClosedAfterThePlayerLeftTheMapPaysNothing()
    {
        FakeAdAdapter.Install(videos);
        var popup = Open(200);
        popup.OnGetRewardAdPressed();
        // The scene goes away between the request and the close, so the video's callback arrives
        // with no map left to pay on.
        f.Scene.Unload();
        videos.CloseLast();
        Assert.Equal(0, Boosters());
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressPrefsKeys.LevelIsOpenADBox(200)));
    }

    [Fact]
    public void TheBoxDrawsEveryBoosterAlikeAndTwoOfItInAFifthOfTheCases()
    {
        // The fixed seed makes the 4000 draws repeatable. Four equally likely types give about
        // 1000 each, and a fifth of the draws, about 800, should have amount 2; the ranges allow
        // 15 % either way.
        GameRandom.SetSeed(7);
        var draws = Enumerable.Range(0, 4000).Select(_ => StartGamePopup.DrawReward()).ToList();
        foreach (int type in new[] { 0, 1, 2, 3 })
            Assert.InRange(draws.Count(d => d.type == type), 850, 1150);
        Assert.All(draws, d => Assert.InRange(d.amount, 1, 2));
        Assert.InRange(draws.Count(d => d.amount == 2), 680, 920);
    }

    /// <summary>
    /// Gold is shown but not credited, so the coins stay as they were. An unknown type such as 7
    /// clears the text and keeps the earlier picture, which a null sprite stands for here.
    /// </summary>
    [Theory]
    [InlineData(GetRewardPopup.BoosterReward, 1, 2, "糖果炸弹\n+2", "booster_bomb", 2)]
    [InlineData(GetRewardPopup.BoosterReward, 3, 1, "多彩炸弹\n+1", "booster_colorbomb", 1)]
    [InlineData(GetRewardPopup.GoldReward, 0, 50, "金币\n+50", "icon_coin", 0)]
    [InlineData(7, 0, 5, "", null, 0)]
    public void TheRewardWindowShowsAndCreditsOnlyBoosters(int type, int param, int num, string text, string sprite, int credited)
    {
        f.Open();
        GetRewardPopup reward = null;
        f.Map.OpenPopup<GetRewardPopup>(GetRewardPopup.ResourcePath, p => reward = p);
        f.Step(2);
        string before = reward.rewardImg.sprite;
        int coins = f.Manager.coinsSystem.coins;
        reward.ShowReward(type, param, num);
        Assert.Equal(text, reward.amountText.text);
        Assert.Equal(sprite ?? before, reward.rewardImg.sprite);
        Assert.Equal(credited, Boosters());
        Assert.Equal(coins, f.Manager.coinsSystem.coins);
    }
}
