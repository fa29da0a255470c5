using Glimmerfen.Game.Board;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.App.Bench;

/// <summary>Managed allocation per settled move and collections during a minute of headless play.</summary>
public static class PlayBenchmark
{
    public static IEnumerable<BenchFigure> Run(bool quick)
    {
        using var _ = GameContext.Enter(new GameContext(3));
        var game = HeadlessGame.Start(10, 3);
        game.RunUntilIdle();
        var random = new Random(5);

        // Idle frames of the scene alone (no renderer).
        for (int i = 0; i < 360; i++) game.Step();   // past the first hint, which appears after 5 idle seconds
        long idleBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) game.Step();
        double idleHeadless = (GC.GetAllocatedBytesForCurrentThread() - idleBefore) / 240.0;

        // Warm the pools and caches with a few moves, then measure.
        for (int i = 0; i < (quick ? 3 : 10); i++) PlayOneMove(game, random);
        int moves = quick ? 5 : 40;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int played = 0;
        for (int i = 0; i < moves; i++) played += PlayOneMove(game, random) ? 1 : 0;
        double perMove = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Math.Max(1, played);

        // A minute of play at 60 frames a second, moving whenever the board rests.
        float seconds = quick ? 5f : 60f;
        int gen0 = GC.CollectionCount(0);
        for (float t = 0; t < seconds; t += HeadlessGame.Frame)
        {
            if (!game.IsBoardBusy && game.Board.currentlyGameState) TryMove(game, random);
            game.Step();
            if (game.GameScene.gameFinished) game = Restart();
        }
        double perMinute = (GC.CollectionCount(0) - gen0) * 60.0 / seconds;
        return
        [
            new("alloc.move_bytes", perMove, "B", $"{played} settled moves"),
            new("alloc.idle_frame_bytes_headless", idleHeadless, "B", "the scene without drawing"),
            new("gc.gen0_per_minute_play", perMinute, "collections"),
        ];
    }

    private static HeadlessGame Restart()
    {
        var game = HeadlessGame.Start(10, 4);
        game.RunUntilIdle();
        return game;
    }

    private static bool PlayOneMove(HeadlessGame game, Random random)
    {
        if (!TryMove(game, random)) return false;
        game.RunUntilIdle();
        return true;
    }

    private static bool TryMove(HeadlessGame game, Random random)
    {
        var swaps = game.Board.possibleSwaps;
        if (swaps.Count == 0) return false;
        var swap = swaps[random.Next(swaps.Count)];
        var a = swap.tileA.GetComponent<Tile>();
        var b = swap.tileB.GetComponent<Tile>();
        if (game.Board.IsLocked(a) || game.Board.IsLocked(b)) return false;
        game.Swap(a.x, a.y, b.x - a.x, b.y - a.y);
        return true;
    }
}
