using System.Diagnostics;
using System.Numerics;
using Glimmerfen.App.Art;
using Glimmerfen.App.Host;
using Glimmerfen.App.Text;
using Glimmerfen.Engine;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Raylib_cs;

namespace Glimmerfen.App.Bench;

/// <summary>
/// Frame cost of the game scene in a real window during an endless cascade with effects, side by side
/// with raylib alone drawing the same sprites, images, texts and scissor boxes, frame by frame, and the managed allocation of idle frames; frames of the
/// level map and of the lobby's script-built lists while they are flicked.
/// </summary>
public static class FrameBenchmark
{
    private const int Width = 540, Height = 960;
    private const int CascadeLevel = 10;   // a 9 × 9 board

    public static IEnumerable<BenchFigure> Run(bool quick)
    {
        string[] names = ["frame.game.p50_ms", "frame.game.p99_ms", "frame.raw.p50_ms", "frame.ratio", "alloc.idle_frame_bytes", "frame.map.p50_ms", "frame.map.p99_ms",
            "lists.scroll_frame_p50_ms", "lists.scroll_frame_ms", "lists.scroll_step_p99_ms", "alloc.lists_scroll_frame_bytes"];
        var problem = GameWindow.DisplayProblem();
        if (problem != null) return names.Select(n => new BenchFigure(n, double.NaN, n.EndsWith("bytes") ? "B" : n.EndsWith("ratio") ? "x" : "ms", "no display"));

        int warmup = quick ? 30 : 240, frames = quick ? 60 : 900;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Glimmerfen bench");
        Raylib.SetTargetFPS(0);
        var atlas = SpriteAtlas.Load();
        var font = GameFont.Load();
        try
        {
            // The map's art is still being painted on worker threads; they would compete with the frames measured.
            while (atlas.MapPaintTime == null) Thread.Sleep(5);
            var (game, raw, idleBytes, sprites, texts) = MeasureGame(atlas, font, warmup, frames);
            var map = MeasureMapScroll(atlas, font, warmup, frames);
            var lists = LobbyListBenchmark.Measure(atlas, font, quick);
            double p50 = Percentile(game, 0.5), p99 = Percentile(game, 0.99), raw50 = Percentile(raw, 0.5);
            return
            [
                new("frame.game.p50_ms", p50, "ms", $"{sprites} sprites, {texts} texts a frame"),
                new("frame.game.p99_ms", p99, "ms"),
                new("frame.raw.p50_ms", raw50, "ms"),
                new("frame.ratio", p50 / raw50, "x"),
                new("alloc.idle_frame_bytes", idleBytes, "B"),
                new("frame.map.p50_ms", Percentile(map.times, 0.5), "ms", $"the map flicked up through {map.artworks} artworks"),
                new("frame.map.p99_ms", Percentile(map.times, 0.99), "ms"),
                new("lists.scroll_frame_p50_ms", Percentile(lists.times, 0.5), "ms"),
                new("lists.scroll_frame_ms", Percentile(lists.times, 0.99), "ms", $"p99 of a lobby frame, its coin history of {LobbyListBenchmark.Records} records flicked back and forth over {lists.rows} rows; {lists.objects} entry objects in all"),
                new("lists.scroll_step_p99_ms", Percentile(lists.steps, 0.99), "ms", "the same frames without drawing: input, scrolling, placing and filling rows"),
                new("alloc.lists_scroll_frame_bytes", lists.bytes, "B", "managed bytes a frame of that flick, warm"),
            ];
        }
        finally
        {
            Raylib.UnloadFont(font.Font);
            atlas.Unload();
            Raylib.CloseWindow();
        }
    }

    private static (double[] times, double[] raw, double idleBytes, int sprites, int texts) MeasureGame(SpriteAtlas atlas, GameFont font, int warmup, int frames)
    {
        using var _ = GameContext.Enter(new GameContext(1));
        var manager = PuzzleMatchManager.Instance;
        manager.lastSelectedLevel = manager.lastSelectedFakerLevel = CascadeLevel;
        var scene = new Scene("GameScene");
        var gameScene = GameSceneBuilder.Build(scene);
        var renderer = new SceneRenderer(atlas.Get, font.Font, atlas.IsOpaque);
        var viewport = new Rectangle(0, 0, Width, Height);

        void Frame(float dt)
        {
            scene.Step(dt);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            renderer.Draw(scene, viewport);
            Raylib.EndDrawing();
        }

        // Idle frames first: nothing moves, nothing should be allocated. The warm-up covers the
        // goals popup and the first hint (it appears 5 idle seconds after play starts and is an event,
        // not a frame's cost).
        while (!gameScene.gameStarted) Frame(1f / 120f);
        for (int i = 0; i < Math.Max(warmup, 720); i++) Frame(1f / 120f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int idleFrames = Math.Min(frames, 300);
        for (int i = 0; i < idleFrames; i++) Frame(1f / 120f);
        double idleBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)idleFrames;

        // Then an endless cascade: whenever the board rests, a colour bomb goes off somewhere. Each frame's draw calls
        // are recorded, and raylib alone replays them right after it: both sides draw the same frames under the same
        // load of a shared machine (recording is a list append a call, a cost the game side bears).
        var board = gameScene.board;
        var times = new double[frames];
        var raw = new double[frames];
        var texts = new Utf8Texts();
        long spriteSum = 0, textSum = 0;
        var clock = new Stopwatch();
        DrawRecorder.Active = true;
        for (int i = -warmup; i < frames; i++)
        {
            if (board.currentlyGameState && board.SettleCyclesRunning == 0) Detonate(board);
            DrawRecorder.Commands.Clear();
            clock.Restart();
            Frame(1f / 120f);
            double game = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            DrawRecorder.Replay(DrawRecorder.Commands, font.Font, texts);
            Raylib.EndDrawing();
            if (i < 0) continue;
            raw[i] = clock.Elapsed.TotalMilliseconds;
            times[i] = game;
            spriteSum += renderer.DrawnSprites;
            textSum += renderer.DrawnTexts;
        }
        DrawRecorder.Active = false;
        DrawRecorder.Commands.Clear();
        return (times, raw, idleBytes, (int)(spriteSum / frames), (int)(textSum / frames));
    }

    /// <summary>
    /// Frames of the level map flicked upwards stroke after stroke (each drag lets go and the map glides on
    /// until the next one catches it), so artworks keep being placed and moved as they come into view.
    /// </summary>
    private static (double[] times, int artworks) MeasureMapScroll(SpriteAtlas atlas, GameFont font, int warmup, int frames)
    {
        using var _ = GameContext.Enter(new GameContext(1));
        PuzzleMatchManager.Instance.lastSelectedFakerLevel = 1;
        var scene = new Scene("LevelScene");
        var map = Game.Progress.Map.LevelSceneBuilder.Build(scene);
        var renderer = new SceneRenderer(atlas.Get, font.Font, atlas.IsOpaque);
        var viewport = new Rectangle(0, 0, Width, Height);
        // The marker's first walk keeps the map still; the map art finishes painting meanwhile.
        while (atlas.MapPaintTime == null) Thread.Sleep(5);
        for (int i = 0; i < Math.Max(warmup, 240); i++) Draw(scene, renderer, viewport, new Vector2(270, 200), false, atlas);

        var times = new double[frames];
        var clock = new Stopwatch();
        const int StrokeFrames = 40, GlideFrames = 20;
        const float Top = 150f, Speed = 16f;   // screen pixels
        for (int i = -warmup; i < frames; i++)
        {
            int t = (i + warmup) % (StrokeFrames + GlideFrames);
            bool pressed = t < StrokeFrames;
            var at = new Vector2(270, Top + Speed * Math.Min(t, StrokeFrames));
            clock.Restart();
            Draw(scene, renderer, viewport, at, pressed, atlas);
            if (i >= 0) times[i] = clock.Elapsed.TotalMilliseconds;
        }
        return (times, (int)(map._mapList.map.distance / Game.Progress.Map.MapList.mapLength));
    }

    internal static void Draw(Scene scene, SceneRenderer renderer, Rectangle viewport, Vector2 pointer, bool pressed, SpriteAtlas atlas = null)
    {
        scene.Input.Feed(pointer, pressed);
        scene.Step(1f / 120f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        renderer.Draw(scene, viewport);
        Raylib.EndDrawing();
        // Map pictures come and go with the view, as in the window: that belongs to the frame's cost.
        atlas?.EndFrame();
    }

    private static void Detonate(GameBoard board)
    {
        int x = GameRandom.Range(0, board.level.width), y = GameRandom.Range(0, board.level.height);
        var old = board.GetTile(x, y);
        if (old == null || !board.IsNormalCandy(old)) return;
        old.GetComponent<PooledObject>().Return();
        var bomb = board.CreateColorBomb(x, y);
        board.ExplodeTile(bomb, false);
        board.ApplyGravity();
    }

    internal static double Percentile(double[] values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
