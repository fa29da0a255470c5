using System.Collections;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Board;

// The end-of-level award: moves left after a win become special candies, which then all fire.
public partial class GameBoard
{
    public const float AwardTimeScale = 1.2f;
    public const string StarBarName = "ProgressBarStars";

    public bool CurrentlyAwarding => currentlyAwarding;

    /// <summary>The board is settled and nothing is waiting to be resolved.</summary>
    public bool Matchs() => currentlyGameState && matches.Count == 0;

    public void AwardSpecialCandies() => awardRoutine = StartRoutine(AwardSpecialCandiesAsync());

    private Routine awardRoutine;

    /// <summary>The award after a win is under way (it ends by opening the win popup).</summary>
    public bool AwardRunning => awardRoutine is { IsRunning: true };

    public IEnumerator AwardSpecialCandiesAsync()
    {
        currentlyAwarding = true;
        yield return new WaitUntil(Matchs);
        yield return Scene.Routines.WaitSeconds(1f);
        gameScene?.OpenSpecialCandiesAwardPopup();
        yield return Scene.Routines.WaitSeconds(1.5f);

        GameplayConstants.RewardTime = true;
        Scene.Clock.timeScale = AwardTimeScale;
        yield return AwardSpecialCandiesAsyncHandler();

        while (currentLimit >= 1)
        {
            // No plain candy left: the remaining moves earn nothing (the draw would never end).
            if (!TakeRandomPlainCandy(out int cell)) break;
            FlyAwardToCell(cell);
            currentLimit--;
            UpdateLimitText();
            yield return Scene.Routines.WaitSeconds(GameplayConstants.TimeBetweenRewardedCandiesCreation);
        }

        yield return Scene.Routines.WaitSeconds(GameplayConstants.TimeAwardSpecialCandiesAsync);
        yield return AwardSpecialCandiesAsyncHandler();

        GameplayConstants.RewardTime = false;
        Scene.Clock.timeScale = 1f;
        gameScene?.OpenWinPopup();
    }

    /// <summary>Draws cells until one holds a plain candy and empties it; false when the board has none.</summary>
    private bool TakeRandomPlainCandy(out int cell)
    {
        cell = -1;
        bool any = false;
        foreach (var t in tiles)
            if (IsPlainCandy(t)) { any = true; break; }
        if (!any) return false;
        do cell = GameRandom.Range(0, tiles.Count);
        while (!IsPlainCandy(tiles[cell]));
        return true;
    }

    private bool IsPlainCandy(GameObject t) => t != null && IsNormalCandy(t);

    /// <summary>A spark flies from the star bar to the cell; there the candy turns into the awarded special.</summary>
    private void FlyAwardToCell(int cell)
    {
        var candy = tiles[cell];
        tiles[cell] = null;
        int x = cell % level.width, y = cell / level.width;
        var effect = fxPool.GetEffect().GetObject();
        var from = Scene.Find(StarBarName)?.transform.Position ?? new Vector3(0, 10, 0);
        effect.transform.Position = from;
        PlayParticles(effect);
        int r = GameRandom.Range(0, 5);
        BezierUtils.FillBezier(flightPath, from, new Vector3(r, from.Y, from.Z), candy.transform.Position);
        effect.transform.DOPath(flightPath, GameplayConstants.TimeAwardSpecialCandiesAsync).SetEase(Ease.InCubic).SetRecyclable().OnComplete(() =>
        {
            effect.GetComponent<PooledObject>().Return();
            ReturnToPool(candy);
            var color = GetRandomCandyColor();
            if (level.awardedSpecialCandyType == AwardedSpecialCandyType.Wrapped) CreateWrappedTile(x, y, color);
            else if (GameRandom.Range(0, 2) == 0) CreateHorizontalStripedTile(x, y, color);
            else CreateVerticalStripedTile(x, y, color);
            SoundManager.Instance.PlaySound("BoosterAward");
        });
    }

    /// <summary>Fires every special candy on the board, one at a time, until none is left.</summary>
    public IEnumerator AwardSpecialCandiesAsyncHandler()
    {
        while (true)
        {
            for (int i = 0; i < tiles.Count; i++)
            {
                var t = tiles[i];
                if (t == null || !IsSpecialCandy(t)) continue;
                ExplodeTile(t, false);
                ApplyGravity();
                yield return Scene.Routines.WaitSeconds(GameplayConstants.TimeBetweenRewardedCandiesExplosion);
                yield return new WaitUntil(Matchs);
            }
            if (!AnySpecialCandyOrBombOnBoard())
            {
                yield return Scene.Routines.WaitSeconds(0.5f);
                yield break;
            }
        }
    }

    private bool AnySpecialCandyOrBombOnBoard()
    {
        foreach (var t in tiles)
            if (t != null && IsSpecialCandy(t)) return true;
        return false;
    }
}
