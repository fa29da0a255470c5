/*
 * Checks the star, coin and life counters against the systems that feed them, and when the buy
 * button of the lives bar opens its popup. The counters are read after Open and again after each
 * change, without reopening the map.
 */
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Progress.Map;

namespace Glimmerfen.Game.Tests.Progress.Map;

public sealed class MapCountersTests : IDisposable
{
    private readonly MapFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A label counts whole hundreds of coins, at 10000 coins to 1元, and drops the rest: 12345
    /// gives 123 hundreds and so 1.23, while 150050 gives 1500 and so 15.
    /// </summary>
    [Theory]
    [InlineData(12345, "≈1.23元")]
    [InlineData(99, "≈0元")]
    [InlineData(1000000, "≈100元")]
    [InlineData(150050, "≈15元")]
    public void CoinsShowTheirCashValueInWholeHundreds(int coins, string label) => Assert.Equal(label, BuyCoinsBar.CashLabel(coins));

    [Fact]
    public void TheCountersFollowStarsCoinsAndLives()
    {
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumStars, 1234);
        f.Open();
        var stars = f.Scene.Find("StarBar").GetComponent<StarBar>();
        var coins = f.Scene.Find("CoinsBar").GetComponent<BuyCoinsBar>();
        var lives = f.Scene.Find("LivesBar").GetComponent<BuyLivesBar>();
        Assert.Equal("1,234", stars.starsText.text);
        Assert.Equal("500", coins.coinsText.text);
        Assert.Equal("5", lives.livesText.text);
        Assert.Equal(BuyLivesBar.FullText, lives.timerText.text);

        // The 500 coins at the start plus 11845 make 12345.
        f.Manager.coinsSystem.BuyCoins(11845);
        Assert.Equal("12,345", coins.coinsText.text);
        Assert.Equal("≈1.23元", coins.cashText.text);

        // Losing a life from the full five starts a countdown of 100 s; the 64 frames of the next
        // Run take one second off it.
        f.Manager.livesSystem.RemoveLife();
        Assert.Equal("4", lives.livesText.text);
        Assert.Equal("01:40", lives.timerText.text);
        f.Run(1f);
        Assert.Equal("01:39", lives.timerText.text);

        lives.OnBuyButtonPressed();
        f.Step();
        Assert.NotNull(f.FrontPopup<Glimmerfen.Game.LevelFlow.BuyLivesPopup>());
    }

    [Fact]
    public void TheBuyButtonOpensNothingWhileTheLivesAreFull()
    {
        f.Open();
        f.Scene.Find("LivesBar").GetComponent<BuyLivesBar>().OnBuyButtonPressed();
        f.Step();
        Assert.Empty(f.Map.currentPopups);
    }
}
