/*
 * Checks the loading screen: how steps and absolute fractions move the bar and its label, what
 * Show resets, and that only one screen survives. Each test builds the screen on the resident
 * object of a fresh ServicesHarness. Show sets the tip and the total, and each ValueChange without
 * an argument then counts one step towards it.
 */
#nullable enable
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework.Services;

namespace Glimmerfen.Game.Tests.Framework.Boot;

public sealed class AsyncLoadTests
{
    /// <summary>
    /// Three steps of 8 give 0.375, shown as "37.5%". Steps beyond the total stay at full; a total
    /// of zero shows full after a step, and a negative one shows empty, so neither yields an
    /// invalid bar.
    /// </summary>
    [Theory]
    [InlineData(8, 3, "37.5%", 0.375f)]
    [InlineData(2, 2, "100.0%", 1f)]
    [InlineData(2, 5, "100.0%", 1f)]
    [InlineData(0, 1, "100.0%", 1f)]
    [InlineData(-3, 2, "0.0%", 0f)]
    public void EachStepMovesTheBarAndTheLabel(int total, int steps, string label, float bar)
    {
        using var game = new ServicesHarness();
        var load = LoadingScreenBuilder.Build(game.Services.Resident);

        load.Show(LoadingType.Type_Unzip, total);
        for (int i = 0; i < steps; i++) load.ValueChange();

        Assert.Equal(label, load.textPress.text);
        Assert.Equal(bar, load.loadPress.value, 4);
        Assert.Equal(bar, load.press, 4);
    }

    [Fact]
    public void AnAbsoluteFractionIsShownClampedAndLeavesTheStepsAlone()
    {
        using var game = new ServicesHarness();
        var load = LoadingScreenBuilder.Build(game.Services.Resident);
        load.Show(LoadingType.Type_WebDownload, 4);
        load.ValueChange();

        // The fraction goes to increment, clamped from 1.7 to 1, while press keeps the one step of
        // four, 0.25.
        load.ValueChange(1.7f);

        Assert.Equal("100.0%", load.textPress.text);
        Assert.Equal((1f, 0.25f), (load.increment, load.press));
    }

    [Fact]
    public void ShowWritesTheTipOfItsTypeAndResetsTheBar()
    {
        using var game = new ServicesHarness();
        var load = LoadingScreenBuilder.Build(game.Services.Resident);
        load.Show(LoadingType.Type_Unzip, 2);
        load.ValueChange();

        // Called midway through another load, so the cleared label, bar and counters are seen to
        // be reset and not merely unused.
        load.Show(LoadingType.Type_Error, 5);

        Assert.Equal("更新失败，请重启应用", load.textTips.text);
        Assert.Equal(("", 0f, 0f, 0f, 5f), (load.textPress.text, load.loadPress.value, load.press, load.increment, load.total));
        // A number outside the enum must not throw, and the error tip stays on show.
        load.Show((LoadingType)42, 1);
        Assert.Equal("更新失败，请重启应用", load.textTips.text);
    }

    [Fact]
    public void HideAndShowSwitchTheScreenOnlyOnAChange()
    {
        using var game = new ServicesHarness();
        var load = LoadingScreenBuilder.Build(game.Services.Resident);
        Assert.True(load.loadStart);

        load.Hide();
        Assert.False(load.loadScene.ActiveSelf);
        // Starts from a hidden screen, so it has to switch the object back on as well as write the
        // new tip.
        load.AsyncLoadStart(LoadingType.Type_LocalDownload, 3);

        Assert.True(load.loadScene.ActiveSelf);
        Assert.True(load.loadState);
        Assert.Equal("本地资源加载中，此操作不消耗流量", load.textTips.text);
    }

    [Fact]
    public void ASecondLoadingScreenDestroysItselfWithTheWarning()
    {
        using var game = new ServicesHarness();
        var first = LoadingScreenBuilder.Build(game.Services.Resident);
        // The marker has to match the logged warning letter for letter, spelling included.
        using var log = new LogCapture("tow manager is exists delete the second");

        // The first screen already holds Instance, so the newcomer gives way and the static
        // reference stays on the first.
        var second = LoadingScreenBuilder.Build(game.Services.Resident);

        Assert.True(second.gameObject.IsDestroyed);
        Assert.Same(first, AsyncLoad.Instance);
        Assert.Single(log.Entries);
    }
}
