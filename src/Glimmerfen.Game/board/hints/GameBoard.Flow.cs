using System.Collections;
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Board;

// Start and end of play, limits and the countdown, hints and the reshuffle.
public partial class GameBoard
{
    public const float ReshuffleDelay = 2f;
    public const int ReshuffleAttempts = 20;

    /// <summary>The move behind the shown hint (tools print it), or null.</summary>
    public Swap suggestedSwap;

    /// <summary>Play begins: the countdown on time levels, and the hint timer.</summary>
    public void StartGame()
    {
        if (level.limitType == LimitType.Time) countdownRoutine = StartRoutine(StartCountdown());
        StartHintRoutine();
    }

    /// <summary>Raised when the level flow ends play (won or limit used up), before anything of the end runs.</summary>
    public event Action GameEnded;

    public void EndGame()
    {
        gameEnd = true;
        GameEnded?.Invoke();
        if (countdownRoutine != null)
        {
            StopRoutine(countdownRoutine);
            countdownRoutine = null;
        }
    }

    /// <summary>A continue grants the extra moves or seconds; a time level counts down again.</summary>
    public void Continue()
    {
        gameEnd = false;
        if (level.limitType == LimitType.Moves)
        {
            currentLimit = gameConfig.numExtraMoves;
            gameUi?.SetLimit(currentLimit);
        }
        else
        {
            currentLimit = gameConfig.numExtraTime;
            gameUi?.SetLimit(currentLimit);
            countdownRoutine = StartRoutine(StartCountdown());
        }
    }

    /// <summary>One step a second; the first at once, so 60 seconds show 00:59 immediately.</summary>
    public IEnumerator StartCountdown()
    {
        while (true)
        {
            if (currentLimit <= 0)
            {
                countdownRoutine = null;
                gameScene?.CheckEndGame();
                yield break;
            }
            currentLimit--;
            UpdateLimitText();
            yield return Scene.Routines.WaitSeconds(1f);
        }
    }

    public void UpdateLimitText()
    {
        if (gameUi == null) return;
        if (level.limitType == LimitType.Moves) gameUi.SetLimit(currentLimit);
        else gameUi.SetLimit(string.Format("{0:D2}:{1:D2}", currentLimit / 60, currentLimit % 60));
    }

    public void StopHintRoutine()
    {
        if (suggestedMatchRoutine == null) return;
        StopRoutine(suggestedMatchRoutine);
        suggestedMatchRoutine = null;
    }

    /// <summary>Restarts the idle timer after which a move is suggested.</summary>
    public void StartHintRoutine()
    {
        StopHintRoutine();
        suggestedMatchRoutine = StartRoutine(HighlightRandomMatchAsync());
    }

    public IEnumerator HighlightRandomMatchAsync()
    {
        yield return Scene.Routines.WaitSeconds(GameplayConstants.TimeBetweenRandomMatchSuggestions);
        suggestedMatchRoutine = null;
        HighlightRandomMatch();
    }

    /// <summary>Shows a move that makes a line; else a colour bomb beside a candy; else reshuffles.</summary>
    public void HighlightRandomMatch()
    {
        if (currentlyAwarding) return;
        ClearSuggestedMatch();

        var candidates = new List<Swap>();
        foreach (var swap in possibleSwaps)
        {
            var a = swap.tileA.GetComponent<Tile>();
            var b = swap.tileB.GetComponent<Tile>();
            if (!IsLocked(a) && !IsLocked(b)) candidates.Add(swap);
        }

        if (candidates.Count > 0)
        {
            var swap = candidates[GameRandom.Cosmetic.Range(0, candidates.Count)];
            var a = swap.tileA.GetComponent<Tile>();
            var b = swap.tileB.GetComponent<Tile>();
            SetTile(swap.tileA, b.x, b.y);
            SetTile(swap.tileB, a.x, a.y);
            if (HasMatch(b.x, b.y)) suggestedMatch.AddRange(GetTilesToHighlight(swap.tileA, b.x, b.y));
            else if (HasMatch(a.x, a.y)) suggestedMatch.AddRange(GetTilesToHighlight(swap.tileB, a.x, a.y));
            SetTile(swap.tileA, a.x, a.y);
            SetTile(swap.tileB, b.x, b.y);
            suggestedSwap = swap;
            PlaySuggested();
            return;
        }

        if (SuggestColorBomb()) return;

        gameScene?.OpenRegenLevelPopup();
        RunRoutine(RegenerateLevel());
    }

    private bool SuggestColorBomb()
    {
        for (int x = 0; x < level.width; x++)
        {
            for (int y = 0; y < level.height; y++)
            {
                var bomb = GetTile(x, y);
                if (bomb?.GetComponent<Tile>() is not ColorBomb) continue;
                var neighbour = FirstCandy(GetTile(x - 1, y), GetTile(x + 1, y), GetTile(x, y - 1), GetTile(x, y + 1));
                if (neighbour == null) continue;
                suggestedMatch.Add(bomb);
                suggestedMatch.Add(neighbour);
                suggestedSwap = new Swap(bomb, neighbour);
                PlaySuggested();
                return true;
            }
        }
        return false;
    }

    private static GameObject FirstCandy(params GameObject[] cells)
    {
        foreach (var c in cells)
            if (c?.GetComponent<Candy>() != null) return c;
        return null;
    }

    /// <summary>The moved tile and the same-colour candies of the line it would make at (x, y).</summary>
    public List<GameObject> GetTilesToHighlight(GameObject tile, int x, int y)
    {
        var result = new List<GameObject> { tile };
        var color = tile.GetComponent<Candy>().color;
        bool SameColor(int cx, int cy) => GetTile(cx, cy)?.GetComponent<Candy>() is { } c && c.color == color;
        if (HasHorizontalMatch(x, y))
        {
            for (int i = x - 1; i >= 0 && SameColor(i, y); i--) result.Add(GetTile(i, y));
            for (int i = x + 1; i < level.width && SameColor(i, y); i++) result.Add(GetTile(i, y));
        }
        else if (HasVerticalMatch(x, y))
        {
            for (int i = y - 1; i >= 0 && SameColor(x, i); i--) result.Add(GetTile(x, i));
            for (int i = y + 1; i < level.height && SameColor(x, i); i++) result.Add(GetTile(x, i));
        }
        return result;
    }

    /// <summary>Marks the bounce of hinted candies, so clearing the hint stops only that.</summary>
    private static readonly object HintBounce = new();

    /// <summary>The hinted candies bounce until the hint is cleared (their "SuggestedMatch" animation).</summary>
    private void PlaySuggested()
    {
        foreach (var t in suggestedMatch)
        {
            if (!t.activeInHierarchy) continue;
            t.transform.DOScale(new Vector3(1.18f, 1.18f, 1), 0.35f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId(HintBounce).SetRecyclable();
        }
    }

    /// <summary>
    /// Stops showing the hint: the hinted candies go back to rest (their "Reset" animation). Only the bounce
    /// stops: a hinted candy the player has just swapped keeps its swap, whose end resolves the move.
    /// </summary>
    public void ClearSuggestedMatch()
    {
        if (suggestedMatch.Count > 0) Scene.Tweens.KillById(HintBounce);
        for (int i = 0; i < suggestedMatch.Count; i++)
        {
            var obj = suggestedMatch[i];
            if (obj == null || obj.IsDestroyed || !obj.activeInHierarchy) continue;
            obj.transform.LocalScale = Vector3.One;
        }
        suggestedMatch.Clear();
        suggestedSwap = null;
    }

    /// <summary>
    /// Re-deals the plain candies until a move exists (at most 20 attempts), then hints again. The attempts are
    /// dealt on the colour snapshot (<see cref="BoardRules.Deal"/>, one draw per candy as building tiles would take);
    /// only the last one is laid out in tiles.
    /// </summary>
    public IEnumerator RegenerateLevel()
    {
        yield return Scene.Routines.WaitSeconds(ReshuffleDelay);
        int w = level.width, h = level.height;
        // Copies: laying the tiles out below may take snapshots of its own.
        var colors = (int[])SnapshotColors().Clone();
        var occupied = (bool[])occupancySnapshot.Clone();
        var redeal = new bool[w * h];
        for (int i = 0; i < redeal.Length; i++) redeal[i] = IsNormalCandy(tiles[i]);
        var available = level.availableColors.ConvertAll(c => (int)c);
        var choices = new List<int>(available.Count);
        var moves = new List<int>();
        for (int attempt = 0; attempt < ReshuffleAttempts; attempt++)
        {
            BoardRules.Deal(colors, redeal, w, h, available, count => GameRandom.Range(0, count), choices);
            moves.Clear();
            BoardRules.FindMoves(colors, occupied, w, h, moves);
            if (moves.Count > 0) break;
        }
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
            {
                int cell = x + y * w;
                if (!redeal[cell]) continue;
                var old = tiles[cell];
                var position = old.transform.Position;
                ReturnToPool(old);
                var fresh = PlaceCandy((CandyColor)colors[cell], x, y);
                fresh.transform.Position = position;
                SetTile(fresh, x, y);
            }
        }
        SearchPossibleSwaps();
        StartHintRoutine();
    }

    /// <summary>Booster mode stops the hint; it comes back when the board next settles.</summary>
    public void OnBoosterModeEnabled()
    {
        StopHintRoutine();
        ClearSuggestedMatch();
    }

    public void OnBoosterModeDisabled() { }
}
