#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Net;
using Glimmerfen.Protocol;

namespace Glimmerfen.Game.Board;

// The in-level red envelope: the board asks the game server whether one may be granted, pauses between
// requests, and reminds the player of one that waits unopened.
public partial class GameBoard
{
    public const string LookAdType = nameof(GCData_Look_Ad_V2);
    public const float ReminderScale = 1.6f;
    public const float ReminderSeconds = 0.2f;
    public const int ReminderLoops = 6;

    /// <summary>The clock's timestamp of the last request: pauses are measured on it, so a change of the wall clock never ends one.</summary>
    public long curTimestamp;

    /// <summary>Registers the answer handler of the envelope requests for this board's life.</summary>
    public void ListenForRedReward()
    {
        GCHandler.RemoveHandler(LookAdType);
        GCHandler.AddHandler(LookAdType, LookAdHandler);
    }

    public void StopListeningForRedReward()
    {
        if (GameContext.HasCurrent) GCHandler.RemoveHandler(LookAdType);
    }

    /// <summary>Once per frame of play, after the input: the pause runs out, and a due request goes.</summary>
    public void RedRewardTick()
    {
        UpdateRedRewardTimer();
        if (RedReward && TimeAligned) SendCreatRedReward();
    }

    /// <summary>Request or reminder of the red envelope, when one is due.</summary>
    public void SendCreatRedReward()
    {
        // Before the game server is known (a level opened while the configuration still loads) the request stays due.
        if (!GameplayConstants.OpenMoneySystem || CandyNetWorkManager.Instance is not { HasServer: true } client) return;
        TimeAligned = false;
        var clock = GameContext.Current.Clock;
        curTime = clock.GetLocalNow().DateTime;
        curTimestamp = clock.GetTimestamp();
        if (GameplayConstants.RedReward) RemindRedReward();
        else if (RedRewardState.CreatedRedReward) return;
        else
        {
            GameLog.Log("发送红包请求", nameof(GameBoard));
            client.SendMessage(new CGData_Look_Ad_V2 { currentPassedID = level.id });
        }
    }

    /// <summary>The pause is over once its whole length has passed since the request (total seconds, not the seconds part).</summary>
    public void UpdateRedRewardTimer()
    {
        if (TimeAligned || !GameplayConstants.OpenMoneySystem || !RedReward || GameplayConstants.RewardTime || gameEnd || !StartTimeInterval) return;
        if (GameContext.Current.Clock.GetElapsedTime(curTimestamp).TotalSeconds >= TimeInterval) TimeAligned = true;
    }

    public void LookAdHandler(GCData data)
    {
        if (data is not GCData_Look_Ad_V2 answer) return;
        PlayerPrefs.SetInt(Progress.ProgressPrefsKeys.CreatCreatRedReward(level.id), 1);
        RedRewardState.CreatRedReward = answer.hasRedPacket;
        if (answer.hasRedPacket)
        {
            GameplayConstants.RedReward = true;
            TimeInterval = GameplayConstants.RewardTimeInterval;
            gameScene?.OpenRewardPopup();
        }
        else TimeInterval = GameplayConstants.RewardFailTimeInterval;
        GameLog.Log("红包请求=====" + answer.hasRedPacket, nameof(GameBoard));
        StartTimeInterval = true;
        // The configuration may have switched the money system on after the goals popup showed the widgets.
        gameScene?.RedRewardPrompt();
    }

    /// <summary>The envelope button swells to 1.6 times and back, six times.</summary>
    private void RemindRedReward()
    {
        if (RedRewardAD == null) return;
        var button = RedRewardAD.transform;
        var start = button.LocalScale;
        button.DOScale(new Vector3(start.X * ReminderScale, start.Y * ReminderScale, start.Z), ReminderSeconds)
            .SetLoops(ReminderLoops, LoopType.Yoyo).SetTarget(RedRewardAD);
    }

    /// <summary>Marks one random candy of the board as a reward candy while the last answer granted an envelope.</summary>
    public void RandomReward()
    {
        if (!RedRewardState.CreatRedReward || tiles.Count == 0 || !tiles.Exists(t => t != null && t.GetComponent<Tile>() is Candy)) return;
        while (true)
        {
            var tile = tiles[GameRandom.Range(0, tiles.Count)];
            if (tile != null && tile.GetComponent<Tile>() is Candy candy)
            {
                candy.RewardState(true);
                return;
            }
        }
    }
}
