using Glimmerfen.Game.Common;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Progress;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// A game of its own (a fresh in-memory preference store, no script handlers or price overrides) on a manual
/// clock, and a small configuration: 5 lives, a life every 100 s, refills for 90 coins.
/// </summary>
public class ProgressFixture : GameTest
{
    public const int Period = 100;
    public readonly ManualClock Clock = new(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));
    public readonly GameConfiguration Config = new()
    {
        maxLives = 5, timeToNextLife = Period, livesRefillCost = 90, initialCoins = 500,
        extraMovesCost = 90, extraTimeCost = 80,
    };

    public ProgressFixture() => Context.Clock = Clock;

    /// <summary>A game manager started now with <see cref="Config"/>, as at a start of the game.</summary>
    public PuzzleMatchManager StartManager()
    {
        var manager = new PuzzleMatchManager();
        manager.Start(Config);
        return manager;
    }

    public long NowMillis => GameUtils.CurrentTimeMillis();

    public static int Lives => PlayerPrefs.GetInt(ProgressPrefsKeys.NumLives);
    public static int Coins => PlayerPrefs.GetInt(ProgressPrefsKeys.NumCoins);
    public static long DueTime => long.Parse(PlayerPrefs.GetString(ProgressPrefsKeys.NextLifeTime));

    /// <summary>Runs the manager for <paramref name="seconds"/> in frames of <paramref name="frame"/>, moving the clock along.</summary>
    public void Run(PuzzleMatchManager manager, float seconds, float frame = 1f / 64f)
    {
        int frames = (int)MathF.Round(seconds / frame);
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(frame));
            manager.Update(frame);
        }
    }
}
