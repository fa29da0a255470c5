/*
 * Checks the clock helpers against a fixed moment, so that "today" does not depend on when or in
 * which time zone the tests run.
 */
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Device;

public sealed class GameUtilsClockTests : GameTest
{
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    // 2024-03-15 17:45:30.750 UTC
    private static readonly DateTimeOffset Now = new(2024, 3, 15, 17, 45, 30, 750, TimeSpan.Zero);
    private const long NowMillis = 1710524730750L;
    /// <summary>
    /// Midnight UTC of the same day: 63,930,750 ms, or 17 h 45 min 30.750 s, before NowMillis.
    /// </summary>
    private const long MidnightMillis = 1710460800000L;

    public GameUtilsClockTests() => Context.Clock = new FixedClock(Now);

    [Fact]
    public void CurrentTimeMillisIsWholeMillisecondsSinceTheEpoch()
    {
        // 9999 ticks are 0.9999 ms, so the result stays at NowMillis only if the fraction is
        // dropped and not rounded.
        GameUtils.Clock = new FixedClock(Now.AddTicks(9999));

        Assert.Equal(NowMillis, GameUtils.CurrentTimeMillis());
        Assert.Equal(NowMillis, CommonUtils.CurrentTimeMillis());
    }

    /// <summary>
    /// The day includes its own midnight and excludes the next one. An instant later than now still
    /// counts while it is before that.
    /// </summary>
    [Theory]
    [InlineData(NowMillis, true)]
    [InlineData(MidnightMillis, true)]
    [InlineData(MidnightMillis + GameUtils.DAY_IN_MILLIS - 1, true)]
    [InlineData(MidnightMillis - 1, false)]
    [InlineData(MidnightMillis + GameUtils.DAY_IN_MILLIS, false)]
    [InlineData(NowMillis - 365 * GameUtils.DAY_IN_MILLIS, false)]
    [InlineData(0L, false)]
    public void IsSameDayComparesUtcCalendarDates(long instant, bool expected) =>
        Assert.Equal(expected, GameUtils.isSameDay(instant));

    /// <summary>
    /// Zero stands for the current time, so it gives today's midnight and not that of 1970. Other
    /// instants are rounded down to their own day.
    /// </summary>
    [Theory]
    [InlineData(0L, MidnightMillis)]
    [InlineData(NowMillis, MidnightMillis)]
    [InlineData(MidnightMillis - 1, MidnightMillis - GameUtils.DAY_IN_MILLIS)]
    [InlineData(GameUtils.DAY_IN_MILLIS + 5, GameUtils.DAY_IN_MILLIS)]
    public void GetTodayZeroTimeGivesMidnightUtcOfTheInstantsDay(long instant, long expected) =>
        Assert.Equal(expected, GameUtils.getTodayZeroTime(instant));
}
