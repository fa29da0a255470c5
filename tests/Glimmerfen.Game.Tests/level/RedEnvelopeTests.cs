/*
 * Checks when a level asks the server for a red envelope and how the game scene shows one that
 * waits. The stub server answers LookAd requests from the grants queue. Tests fill it with Answer,
 * move the inherited clock by hand, call RedRewardTick and count the requests sent.
 */
#nullable enable
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Rewards;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Flow;

public sealed class RedEnvelopeTests : MoneyRig
{
    private const string LookAd = "/look/ad/v2";
    private readonly Queue<bool> grants = new();

    /// <summary>
    /// An empty queue answers false, so a request without a prepared answer counts as a refusal.
    /// Other paths get an empty JSON object.
    /// </summary>
    public RedEnvelopeTests() =>
        server.Respond = r => StubGameServer.Json(r.Path == LookAd ? (Take() ? "{\"hasRedPacket\":true}" : "{\"hasRedPacket\":false}") : "{}");

    /// <summary>
    /// Shares its lock with Answer, so the queue stays intact if the stub replies on another thread
    /// than the test's.
    /// </summary>
    private bool Take() { lock (grants) return grants.Count > 0 && grants.Dequeue(); }

    private void Answer(params bool[] answers) { lock (grants) foreach (var a in answers) grants.Enqueue(a); }

    [Fact]
    public void WithTheMoneySystemOffNothingIsAsked()
    {
        var game = StartLevel();
        GameplayConstants.OpenMoneySystem = false;
        game.Board.RedRewardTick();
        // Steps on before counting, so that a request sent late would still be seen.
        StepFor(150);
        Assert.Equal(0, Sent(LookAd));
    }

    [Fact]
    public void RefusedAtZeroAskedAgainAtTenGrantedThenOnlyReminderAtSixty()
    {
        var game = StartLevel();
        var board = game.Board;
        Answer(false, true);
        board.RedRewardTick();
        Settle("the refusal");
        Assert.Equal(1, Sent(LookAd));
        Assert.Equal(1, PlayerPrefs.GetInt(ProgressPrefsKeys.CreatCreatRedReward(board.level.id)));

        // 9.9 s after the refusal nothing is asked; the next 0.1 s completes the 10 s wait and
        // sends the second request.
        clock.Advance(9.9);
        board.RedRewardTick();
        Assert.Equal(1, Sent(LookAd));
        clock.Advance(0.1);
        board.RedRewardTick();
        Settle("the grant");
        Assert.Equal(2, Sent(LookAd));
        Assert.True(GameplayConstants.RedReward);
        game.RunUntil(() => game.GameScene.currentPopups.Count > 0 && game.GameScene.currentPopups.Peek().GetComponent<RewardPopup>() != null, 5f);

        // 10 + 49.9 s is still short of 60. The last 0.1 s reaches it, but the count stays at 2
        // and the button swells instead of a third request going out.
        clock.Advance(49.9);
        board.RedRewardTick();
        Assert.True(board.StartTimeInterval && !board.TimeAligned);
        clock.Advance(0.1);
        board.RedRewardTick();
        StepFor(150);
        Assert.Equal(2, Sent(LookAd));
        Assert.False(board.TimeAligned);
        game.RunFor(0.1f);
        Assert.True(board.RedRewardAD.transform.LocalScale.X > 1.1f, "the envelope button swells as a reminder");
    }

    [Fact]
    public void APauseOfSeventyFiveSecondsEndsAfterSeventyFiveAndNotOnAWallClockJump()
    {
        GameplayConstants.RewardTimeInterval = 75;
        var game = StartLevel();
        var board = game.Board;
        Answer(true, false);
        board.RedRewardTick();
        Settle("the grant");
        GameplayConstants.RedReward = false;

        // Only the wall clock jumps three hours. The wait follows the time given to Advance, so
        // 74.9 s sends nothing and 75 s does.
        clock.WallShift = TimeSpan.FromHours(3);
        clock.Advance(74.9);
        board.RedRewardTick();
        Assert.Equal(1, Sent(LookAd));
        clock.Advance(0.1);
        board.RedRewardTick();
        StepUntil(() => Sent(LookAd) == 2, "the request after 75 s");
    }

    [Fact]
    public void ALevelThatHadAnAnswerAsksNoMoreOnItsNextLoad()
    {
        var game = StartLevel();
        Answer(false);
        game.Board.RedRewardTick();
        Settle("the answer");
        // The reset clears the board's RedReward but not the fact that this level had an answer,
        // so the count stays at 1 even 60 s later.
        game.Board.ResetLevelData();
        Assert.False(game.Board.RedReward);
        clock.Advance(60);
        game.Board.RedRewardTick();
        StepFor(150);
        Assert.Equal(1, Sent(LookAd));
    }

    [Fact]
    public void TheFirstPlayedFrameAsksOnce()
    {
        var game = StartLevel();
        game.RunFor(0.5f);
        // RedRewardTick is not called by hand here: the played frames must cause the request, and
        // further steps must not add a second.
        StepUntil(() => Sent(LookAd) == 1, "the first request");
        StepFor(150);
        Assert.Equal(1, Sent(LookAd));
    }

    [Fact]
    public void TheButtonShowsAndWobblesOnlyWhileAnEnvelopeWaitsAndTheBalanceOtherwise()
    {
        var game = StartLevel();
        var scene = game.GameScene;
        GameplayConstants.RedReward = true;
        scene.RedRewardPrompt();
        Assert.True(scene.RedReward!.ActiveSelf);
        Assert.False(scene.Balance!.gameObject.ActiveSelf);
        // The wobble needs frames to turn the image. Once no envelope waits, the rotation has to
        // come back to exactly 0, not stop at a slant.
        game.RunFor(0.05f);
        Assert.NotEqual(0f, scene.RedRewardImage!.LocalRotation);

        GameplayConstants.RedReward = false;
        scene.RedRewardPrompt();
        Assert.False(scene.RedReward.ActiveSelf);
        Assert.True(scene.Balance.gameObject.ActiveSelf);
        game.RunFor(0.5f);
        Assert.Equal(0f, scene.RedRewardImage.LocalRotation);
    }
}
