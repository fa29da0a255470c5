/*
 * Checks when the splash ad appears, by counting splashes on the house ad screen. The plugin
 * stores the splash settings in PlayerPrefs when a configuration loads, and CheckSplash reads them
 * at the next start, so the order of the two calls decides which one shows the ad.
 */
#nullable enable
using Glimmerfen.Game.Ads;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Ads;

public sealed class SplashPluginTests : GameTest
{
    private static int Splashes => HouseAdScreen.Instance!.SplashCount;

    private static readonly CandyConfig On = new() { enableSplash = true, splashAdID = "s1" };

    [Fact]
    public void TheFirstRunShowsTheSplashWhenTheConfigurationArrivesTheNextAtItsStart()
    {
        var splash = SplashPlugin.Instance;
        splash.CheckSplash();
        // Nothing is stored yet, so the check alone shows no splash.
        Assert.Equal(0, Splashes);
        splash.OnConfigLoad(On);
        Assert.Equal(1, Splashes);
        Assert.Equal(1, PlayerPrefs.GetInt(SplashPlugin.EnableSplashKey));
        Assert.Equal(HouseAdKind.Splash, HouseAdScreen.Instance!.Showing!.Kind);

        // The next start: the stored settings show it before the configuration comes, which then shows none.
        splash.CheckSplash();
        splash.OnConfigLoad(On);
        Assert.Equal(2, Splashes);
    }

    [Fact]
    public void AConfigurationThatSwitchesSplashesOffClearsBothKeys()
    {
        var splash = SplashPlugin.Instance;
        splash.OnConfigLoad(On);
        splash.OnConfigLoad(new CandyConfig { enableSplash = false });
        Assert.Equal(0, PlayerPrefs.GetInt(SplashPlugin.EnableSplashKey));
        Assert.Equal("", PlayerPrefs.GetString(SplashPlugin.SplashIDKey));
        splash.CheckSplash();
        // The count of 1 comes from the first load; with the keys cleared, the later check adds
        // none.
        Assert.Equal(1, Splashes);
    }

    [Fact]
    public void TheSplashClosesByItselfWhenItsTimeIsUp()
    {
        SplashPlugin.Instance.ShowSplash("s1");
        // Sixteen steps of 0.25 s advance the game clock by 4 s without any real waiting.
        for (int i = 0; i < 16; i++) Context.Framework.Step(0.25f);
        Assert.Null(HouseAdScreen.Instance!.Showing);
    }
}
