/*
 * Copies six different timings from a configuration into the static GameplayConstants and reads
 * them back through Timings, so two swapped fields would show up as swapped numbers. A fresh
 * configuration is then copied and its defaults are checked.
 */
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Board.Data;

public class GameplayConstantsTests : GameTest
{
    [Fact]
    public void TimingsComeFromTheConfigurationAndDefaultsMatchIt()
    {
        var config = new GameConfiguration
        {
            TimeBetweenRandomMatchSuggestions = 1f, TimeBetweenRewardedCandiesCreation = 2f, TimeBetweenRewardedCandiesExplosion = 3f,
            EndGamePopupDelay = 4f, TimeCandyFallTime = 5f, TimeAwardSpecialCandiesAsync = 6f,
        };
        try
        {
            GameplayConstants.CopyTimingsFrom(config);
            Assert.Equal((1f, 2f, 3f, 4f, 5f, 6f), Timings());
        }
        finally
        {
            // Runs even when the assertion fails, because the timings are static and would
            // otherwise keep the values 1 to 6 for later tests.
            GameplayConstants.CopyTimingsFrom(new GameConfiguration());
        }
        Assert.Equal((5.0f, 0.1f, 0.5f, 0.75f, 0.25f, 1.0f), Timings());
    }

    private static (float, float, float, float, float, float) Timings() => (
        GameplayConstants.TimeBetweenRandomMatchSuggestions, GameplayConstants.TimeBetweenRewardedCandiesCreation,
        GameplayConstants.TimeBetweenRewardedCandiesExplosion, GameplayConstants.EndGamePopupDelay,
        GameplayConstants.TimeCandyFallTime, GameplayConstants.TimeAwardSpecialCandiesAsync);
}
