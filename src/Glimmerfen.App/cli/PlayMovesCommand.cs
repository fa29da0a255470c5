using Glimmerfen.Engine;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Playtest;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer play`: builds a level headless, plays a script through <see cref="ScriptPlayer"/> and prints
/// what each step did, then the board; with --until-end it plays on greedily to the level's end.
/// </summary>
public static class PlayMovesCommand
{
    public static int Run(CommandLine line)
    {
        line.AllowOnly("level", "seed", "levels", "moves", "boosters", "until-end", "continue-with-video", "prefs", "server", "money");
        if (!line.Has("level")) throw new UsageException("play needs --level N");
        List<ScriptStep> steps;
        try
        {
            steps = MoveScript.Parse(line.Get("moves") ?? "");
        }
        catch (FormatException e)
        {
            throw new UsageException("--moves: " + e.Message);
        }
        // A stored progress keeps its boosters unless the play sets them.
        int boosters = line.Has("boosters") || !line.Has("prefs") ? line.GetInt("boosters", 0) : -1;
        if (boosters < 0 && line.Has("boosters")) throw new UsageException("--boosters needs a count from 0");
        int seed = GameOptions.Seed(line);
        using var prefs = OpenStore(line.Get("prefs"));
        using var _ = GameContext.Enter(new GameContext(seed) { Prefs = prefs });
        GameOptions.ApplyLevelFolder(line);
        var server = PlayServerSession.Start(line);
        var game = ScriptPlayer.Start(GameOptions.Level(line), seed, boosters);
        server?.Pump(game);
        int errors = 0;
        foreach (var step in steps)
        {
            var played = ScriptPlayer.Play(game, step);
            Console.WriteLine(played);
            if (ScriptPlayer.IsError(played)) errors++;
            server?.Pump(game);
        }
        if (line.Has("continue-with-video") && !line.Has("until-end")) throw new UsageException("--continue-with-video needs --until-end");
        if (line.Has("until-end"))
        {
            var video = line.Has("continue-with-video") ? VideoContinue.Start() : null;
            var outcome = LevelPlaythrough.PlayToEnd(game, video);
            server?.Pump(game);
            if (video != null) Console.WriteLine(video.Report());
            Console.Write(BoardText.Write(game.Board));
            Console.WriteLine(outcome?.ToString() ?? "result: unfinished");
        }
        else Console.Write(BoardText.Write(game.Board));
        server?.Finish();
        CliPaths.Flush("prefs", prefs);
        if (errors == 0) return 0;
        Console.Error.WriteLine($"glimmer: {errors} of {steps.Count} steps could not be played (their lines say why)");
        return 1;
    }

    /// <summary>The progress store of --prefs, refused by one line when it is a folder or cannot be read or written.</summary>
    private static PreferenceStore OpenStore(string file)
    {
        if (file == null) return new PreferenceStore(null);
        CliPaths.ReadableOrNewFile("prefs", file);
        try
        {
            return new PreferenceStore(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputException($"--prefs: '{file}' cannot be read ({CliPaths.Reason(e)})");
        }
    }
}

/// <summary>
/// Plays a level on to its end as a greedy player would: always the move that makes a match with the best
/// immediate score, through the pointer path, while the level flow decides the end and opens its popups. On
/// every end popup the player chooses "exit".
/// </summary>
public static class LevelPlaythrough
{
    public const float MaxGameSeconds = 3600f;
    private const float WaitStep = 0.1f;

    /// <summary>The level's outcome, or null when it did not end within <see cref="MaxGameSeconds"/>.</summary>
    /// <param name="video">When given, the first continue offer is taken once with a rewarded video.</param>
    public static LevelOutcome PlayToEnd(HeadlessGame game, VideoContinue video = null)
    {
        var scene = game.GameScene;
        scene.onLeaveLevel = _ => { };
        long maxFrames = game.Frames + (long)(MaxGameSeconds / HeadlessGame.Frame);
        while (scene.Outcome == null && game.Frames < maxFrames)
        {
            if (FrontPopup(scene) is NoMovesOrTimePopup noMoves && !noMoves.IsClosing)
            {
                if (video != null && video.TryContinue(game, noMoves)) continue;
                noMoves.OnExitButtonPressed();
                game.Step();
                continue;
            }
            if (!scene.gameStarted || scene.gameFinished || scene.HasOpenPopup || game.IsBoardBusy)
            {
                game.RunFor(WaitStep);
                continue;
            }
            var move = GreedyMove(game.Board);
            if (move == null)
            {
                // No move: the board reshuffles by itself after its hint pause.
                game.RunFor(1f);
                continue;
            }
            var (x, y, dx, dy) = move.Value;
            game.Swap(x, y, dx, dy);
            game.RunUntilIdle();
        }
        if (scene.Outcome != null && FrontPopup(scene) is EndGamePopup end) end.Exit();
        return scene.Outcome;
    }

    private static Popup FrontPopup(GameScene scene) =>
        scene.currentPopups.Count > 0 && scene.currentPopups.Peek() is { IsDestroyed: false } top ? top.GetComponent<Popup>() : null;

    /// <summary>Among the swaps that make a match, the one whose lines hold the most candies; the first such in board order on a tie.</summary>
    public static (int x, int y, int dx, int dy)? GreedyMove(GameBoard board)
    {
        (int, int, int, int)? best = null;
        int bestValue = -1;
        foreach (var swap in board.possibleSwaps)
        {
            var a = swap.tileA.GetComponent<Tile>();
            var b = swap.tileB.GetComponent<Tile>();
            if (a == null || b == null || board.IsLocked(a) || board.IsLocked(b)) continue;
            int value = ImmediateValue(board, swap.tileA, swap.tileB);
            if (value <= bestValue) continue;
            bestValue = value;
            best = (a.x, a.y, b.x - a.x, b.y - a.y);
        }
        return best;
    }

    /// <summary>Candies in the lines the swap makes at both ends, counted on the board with the two tiles exchanged.</summary>
    private static int ImmediateValue(GameBoard board, GameObject tileA, GameObject tileB)
    {
        var a = tileA.GetComponent<Tile>();
        var b = tileB.GetComponent<Tile>();
        int ax = a.x, ay = a.y, bx = b.x, by = b.y;
        board.SetTile(tileA, bx, by);
        board.SetTile(tileB, ax, ay);
        int value = 0;
        if (tileA.GetComponent<Candy>() != null && board.HasMatch(bx, by)) value += board.GetTilesToHighlight(tileA, bx, by).Count;
        if (tileB.GetComponent<Candy>() != null && board.HasMatch(ax, ay)) value += board.GetTilesToHighlight(tileB, ax, ay).Count;
        board.SetTile(tileA, ax, ay);
        board.SetTile(tileB, bx, by);
        return value;
    }
}
