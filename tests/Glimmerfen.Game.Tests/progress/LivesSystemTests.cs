/*
 * Checks how lives are lost, earned back over time, refilled for coins and carried over a restart.
 * The fixture gives a cap of 5 lives and a period of 100 seconds, and time passes in two ways: Run
 * steps the manager as a running game does, while moving the clock alone stands for a closed game.
 * The preferences hold the lives and the moment the next one is due, so calling StartManager again
 * on the same preferences acts as a restart and must work out what was earned meanwhile.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.Tests.Progress;

public sealed class LivesSystemTests : ProgressFixture
{
    [Fact]
    public void AFreshInstallStartsFullAndLaterStartsKeepWhatIsStored()
    {
        var manager = StartManager();
        Assert.Equal(5, Lives);
        Assert.Equal(500, Coins);
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressPrefsKeys.SoundEnabled));
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressPrefsKeys.MusicEnabled));
        Assert.Equal(-1, Common.GameplayConstants.RewardLevel);
        Assert.False(manager.livesSystem.runningCountdown);

        PlayerPrefs.SetInt(ProgressPrefsKeys.NumCoins, 7);
        PlayerPrefs.SetInt(ProgressPrefsKeys.SoundEnabled, 0);
        PlayerPrefs.SetInt(ProgressPrefsKeys.NextLevel, 12);
        StartManager();
        Assert.Equal(7, Coins);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressPrefsKeys.SoundEnabled));
        // The reward level is one below the stored next level: 12 gives 11, and a new install with
        // none stored gives -1.
        Assert.Equal(11, Common.GameplayConstants.RewardLevel);
    }

    /// <summary>
    /// A due time 250 s ago earns one life at that moment and two more in the 200 s after it; 50 s
    /// of the next period are gone, so 50 remain. From 3 lives the same absence would give 6, so it
    /// stops at the cap of 5 and no countdown runs.
    /// </summary>
    public static TheoryData<string, int, int?, int, int?> CatchUpCases => new()
    {
        // name, lives at start, due time in seconds from now (null: none stored), lives after, countdown after (null: none)
        { "closed 2.5 periods after the due time", 0, -250, 3, 50 },
        { "as many lives as the cap allows", 3, -250, 5, null },
        { "the due time is just now", 4, 0, 5, null },
        { "one period less half a second", 2, -99, 3, 1 },
        { "due time still ahead: the countdown resumes", 1, 30, 1, 30 },
        { "at the cap nothing happens", 5, -1000, 5, null },
        { "no stored due time: nothing starts", 2, null, 2, null },
    };

    [Theory]
    [MemberData(nameof(CatchUpCases))]
    public void StartGrantsTheLivesEarnedWhileClosed(string name, int lives, int? dueIn, int livesAfter, int? countdownAfter)
    {
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumLives, lives);
        // The due time is a moment in milliseconds kept as text; multiplying by a long keeps the
        // sum from overflowing an int.
        if (dueIn is int seconds) PlayerPrefs.SetString(ProgressPrefsKeys.NextLifeTime, (NowMillis + seconds * 1000L).ToString());

        var lifeSystem = StartManager().livesSystem;

        Assert.True(livesAfter == Lives, $"{name}: {Lives} lives");
        Assert.True((countdownAfter != null) == lifeSystem.runningCountdown, $"{name}: countdown running {lifeSystem.runningCountdown}");
        if (countdownAfter is int left)
        {
            Assert.Equal(TimeSpan.FromSeconds(left), lifeSystem.timeSpan);
            // After catching up, the stored moment must agree with the visible countdown, or the
            // next start would grant lives from an outdated one.
            Assert.Equal(NowMillis + left * 1000L, DueTime);
        }
    }

    [Fact]
    public void TheDueTimeSurvivesARestart()
    {
        var manager = StartManager();
        manager.livesSystem.RemoveLife();
        manager.livesSystem.RemoveLife();
        Run(manager, 40);
        Assert.Equal(3, Lives);
        Assert.Equal(NowMillis + 60_000, DueTime); // the stored moment follows the visible countdown

        Clock.Advance(TimeSpan.FromSeconds(60 + 30)); // closed: the life due in 60 s came and 30 s more passed
        var restarted = StartManager().livesSystem;

        Assert.Equal(4, Lives);
        // Of the 90 s away, 60 brought the fourth life and 30 ran off the next period, leaving 100
        // - 30 = 70.
        Assert.Equal(TimeSpan.FromSeconds(70), restarted.timeSpan);
    }

    [Fact]
    public void TheCountdownAddsALifeEachPeriodAndStopsAtTheCap()
    {
        var manager = StartManager();
        var lives = manager.livesSystem;
        var finished = new List<int>();
        lives.onCountdownFinished.Add(finished.Add);
        lives.RemoveLife();
        lives.RemoveLife();
        Assert.Equal(TimeSpan.FromSeconds(Period), lives.timeSpan);

        Run(manager, Period - 0.5f);
        Assert.Equal(3, Lives);
        Run(manager, 1);
        Assert.Equal(4, Lives);
        Assert.True(lives.runningCountdown);
        // 100.5 s have passed in all, yet a full period shows: the countdown moves in whole
        // seconds and the half second waits in the remainder.
        Assert.Equal(TimeSpan.FromSeconds(Period), lives.timeSpan);

        Run(manager, Period);
        Assert.Equal(5, Lives);
        Assert.False(lives.runningCountdown);
        Run(manager, 3 * Period);
        Assert.Equal(5, Lives);
        Assert.Equal([3, 4, 5], finished); // each period stops before its life is added, and the cap stops it for good
    }

    /// <summary>
    /// If the remainder were dropped, frames of 0.3 s would need four frames, or 1.2 s, for each
    /// counted second, and the life would come after 120 s and not by 100.5 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 120f)]
    [InlineData(0.3f)] // a frame that does not divide a second: the rest carries over
    public void TheCountdownKeepsRealTimeAtAnyFrameRate(float frame)
    {
        var manager = StartManager();
        manager.livesSystem.RemoveLife();
        Run(manager, Period - 1, frame);
        Assert.Equal(4, Lives);
        Run(manager, 1.5f, frame);
        Assert.Equal(5, Lives);
    }

    [Fact]
    public void UpdatesTellTheTimeLeftEverySecond()
    {
        var manager = StartManager();
        var heard = new List<(int seconds, int lives)>();
        manager.livesSystem.onCountdownUpdated.Add((left, n) => heard.Add(((int)left.TotalSeconds, n)));
        manager.livesSystem.RemoveLife();
        Run(manager, 3);
        // Four calls for three seconds: losing the life starts the countdown and reports the full
        // 100 s at once, then each second reports again.
        Assert.Equal([(100, 4), (99, 4), (98, 4), (97, 4)], heard);
    }

    [Fact]
    public void LivesNeverGoBelowZero()
    {
        var lives = StartManager().livesSystem;
        // Two removals more than there are lives: the count stops at 0 and the countdown started
        // by the first one keeps running.
        for (int i = 0; i < 7; i++) lives.RemoveLife();
        Assert.Equal(0, Lives);
        Assert.True(lives.runningCountdown);
    }

    [Fact]
    public void SubscribingTellsTheCurrentStateAtOnce()
    {
        var lives = StartManager().livesSystem;
        var calls = new List<string>();
        // Kept in variables because Unsubscribe needs the same delegates; a lambda written out
        // again would be a different one.
        Action<TimeSpan, int> update = (left, n) => calls.Add($"update {left.TotalSeconds} {n}");
        Action<int> finished = n => calls.Add($"finished {n}");

        lives.Subscribe(update, finished);
        lives.RemoveLife();
        lives.Unsubscribe(update, finished);
        lives.RemoveLife();
        lives.Subscribe(update, finished);

        // Subscribing at full lives reports finished, and subscribing during a countdown reports
        // an update. The drop to 3 is not heard when it happens, only through the second
        // subscription.
        Assert.Equal(["finished 5", "update 100 4", "update 100 3"], calls);
    }

    [Fact]
    public void RefillingWithoutEnoughCoinsOnlySaysSo()
    {
        var scene = new Scene();
        var bubble = BubbleManager.Create(scene);
        var manager = StartManager();
        manager.livesSystem.RemoveLife();
        // One coin short of the price of 90, so the refusal is tested right at its limit.
        PlayerPrefs.SetInt(ProgressPrefsKeys.NumCoins, 89);

        manager.livesSystem.RefillLives();
        var tip = bubble.tipsText.text;
        bool shown = bubble.IsShowing;
        // The bubble is read and then removed before the assertions, so a failing one does not
        // leave it behind for later tests.
        scene.DestroyImmediate(bubble.gameObject);

        Assert.Equal("金币不足", tip);
        Assert.True(shown);
        Assert.Equal(4, Lives);
        Assert.Equal(89, Coins);
        Assert.True(manager.livesSystem.runningCountdown);
    }

    [Fact]
    public void RefillingFillsTheLivesAndStopsTheCountdown()
    {
        var manager = StartManager();
        var lives = manager.livesSystem;
        lives.RemoveLife();
        lives.RemoveLife();

        lives.RefillLives();

        Assert.Equal(5, Lives);
        // 500 - 90: one refill price covers both missing lives.
        Assert.Equal(410, Coins);
        Assert.False(lives.runningCountdown);
    }
}
