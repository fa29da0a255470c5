/*
 * Checks that game state belongs to the GameContext entered on the current thread. Reads from a
 * thread without a context must fail with a message naming what was reached, and entering another
 * context swaps the whole state until its scope is disposed. Other threads hand work over with
 * Post, which only queues it; RunPosted then runs it on the thread that calls it.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Framework;

public class GameContextTests : GameTest
{
    /// <summary>
    /// Runs the action on a new thread that has entered no context and returns its exception, or
    /// null if it ended normally. The catch is needed because an unhandled exception on a thread
    /// ends the process, and Join makes sure the result is written before it is read.
    /// </summary>
    private static Exception OnThreadWithoutGame(Action action)
    {
        Exception caught = null;
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception ex) { caught = ex; }
        }) { Name = "worker" };
        thread.Start();
        thread.Join();
        return caught;
    }

    /// <summary>
    /// Each name is matched against the error text, followed by " was reached on thread", so it
    /// must equal the name the game code reports.
    /// </summary>
    public static TheoryData<string, Action> GameStateReads => new()
    {
        { "PlayerPrefs.SetInt", () => PlayerPrefs.SetInt("probe", 42) },
        { "PlayerPrefs.GetInt", () => PlayerPrefs.GetInt("probe") },
        { "PuzzleMatchManager.Instance", () => _ = PuzzleMatchManager.Instance },
        { "GameplayConstants.OpenMoneySystem", () => GameplayConstants.OpenMoneySystem = true },
        { "Constant.GameParameters", () => Constant.AddGameParameters("price", 1) },
        { "GameUtils.Clock", () => GameUtils.CurrentTimeMillis() },
        { "GameResources.Load", () => GameResources.Load("game_configuration") },
    };

    [Theory]
    [MemberData(nameof(GameStateReads))]
    public void GameStateReachedFromAThreadWithoutAGameFailsNamingWhatWasReached(string what, Action action)
    {
        // A value the worker's attempt to store 42 would overwrite if it got through to this game.
        PlayerPrefs.SetInt("probe", 7);

        var error = Assert.IsType<InvalidOperationException>(OnThreadWithoutGame(action));

        Assert.Contains(what + " was reached on thread", error.Message);
        Assert.Contains("'worker'", error.Message);
        // Nothing reached this game: no new world was made for the worker either.
        Assert.Equal(7, PlayerPrefs.GetInt("probe"));
        Assert.False(GameplayConstants.OpenMoneySystem);
        Assert.Empty(Constant.GameParameters);
    }

    [Fact]
    public void EachEnteredContextHasItsOwnStateAndLeavingRestoresTheOneBefore()
    {
        PlayerPrefs.SetInt("probe", 1);
        GameplayConstants.RewardTime = true;
        var manager = PuzzleMatchManager.Instance;
        var other = new GameContext(5);

        using (GameContext.Enter(other))
        {
            Assert.Same(other, GameContext.Current);
            Assert.Equal(0, PlayerPrefs.GetInt("probe"));
            Assert.False(GameplayConstants.RewardTime);
            Assert.NotSame(manager, PuzzleMatchManager.Instance);
            Assert.Equal(5, GameRandom.Seed);
            PlayerPrefs.SetInt("probe", 2);
        }

        Assert.Same(Context, GameContext.Current);
        Assert.Equal(1, PlayerPrefs.GetInt("probe"));
        Assert.True(GameplayConstants.RewardTime);
        Assert.Same(manager, PuzzleMatchManager.Instance);
        // Leaving a context does not clear it: the value written inside the scope is still there
        // through its own reference.
        Assert.Equal(2, other.Prefs.GetInt("probe"));
    }

    [Fact]
    public void ScopesMustEndInReverseOrder()
    {
        var outer = GameContext.Enter(new GameContext(2));
        var inner = GameContext.Enter(new GameContext(3));

        // The refused call must change nothing, since both scopes are then disposed in the right
        // order and have to lead back to the test's own context.
        Assert.Throws<InvalidOperationException>(() => outer.Dispose());

        inner.Dispose();
        outer.Dispose();
        Assert.Same(Context, GameContext.Current);
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheGameThreadWhenTheFrameLoopDrainsIt()
    {
        int gameThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        using var log = new LogCapture("broken work");

        // Null means that posting itself did not throw, although the worker has no game of its
        // own.
        Assert.Null(OnThreadWithoutGame(() =>
        {
            Context.Post(() => throw new InvalidOperationException("broken work"));
            Context.Post(() =>
            {
                ranOn = Environment.CurrentManagedThreadId;
                PlayerPrefs.SetInt("posted", 1);
            });
        }));
        Assert.Equal(-1, ranOn);

        // The count includes the item that throws. Its exception is logged and the next item still
        // runs, so one broken piece of work cannot hold up the queue.
        Assert.Equal(2, Context.RunPosted());

        Assert.Equal(gameThread, ranOn);
        Assert.Equal(1, PlayerPrefs.GetInt("posted"));
        Assert.Single(log.Entries);
        Assert.Equal(0, Context.RunPosted());
    }
}
