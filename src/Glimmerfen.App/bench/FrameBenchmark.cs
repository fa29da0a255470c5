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
/// with raylib alone drawing as many sprites and texts, and the managed allocation of idle frames.
/// </summary>
public static class FrameBenchmark
{
    private const int Width = 540, Height = 960;
    private const int CascadeLevel = 10;   // a 9 × 9 board

    public static IEnumerable<BenchFigure> Run(bool quick)
    {
        string[] names = ["frame.game.p50_ms", "frame.game.p99_ms", "frame.raw.p50_ms", "frame.ratio", "alloc.idle_frame_bytes"];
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
            var (game, idleBytes, sprites, texts, recorded) = MeasureGame(atlas, font, warmup, frames);
            var raw = MeasureRaw(font, recorded);
            double p50 = Percentile(game, 0.5), p99 = Percentile(game, 0.99), raw50 = Percentile(raw, 0.5);
            return
            [
                new("frame.game.p50_ms", p50, "ms", $"{sprites} sprites, {texts} texts a frame"),
                new("frame.game.p99_ms", p99, "ms"),
                new("frame.raw.p50_ms", raw50, "ms"),
                new("frame.ratio", p50 / raw50, "x"),
                new("alloc.idle_frame_bytes", idleBytes, "B"),
            ];
        }
        finally
        {
            Raylib.UnloadFont(font.Font);
            atlas.Unload();
            Raylib.CloseWindow();
        }
    }

    private static (double[] times, double idleBytes, int sprites, int texts, List<List<DrawRecorder.Command>> recorded) MeasureGame(SpriteAtlas atlas, GameFont font, int warmup, int frames)
    {
        GameRandom.SetSeed(1);
        PlayerPrefs.Store = new PreferenceStore(null);
        var manager = PuzzleMatchManager.Instance;
        manager.lastSelectedLevel = manager.lastSelectedFakerLevel = CascadeLevel;
        var scene = new Scene("GameScene");
        var gameScene = GameSceneBuilder.Build(scene);
        var renderer = new SceneRenderer(atlas.Get, font.Font);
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
        // first hint (it appears after 5 idle seconds and is an event, not a frame's cost).
        for (int i = 0; i < Math.Max(warmup, 720); i++) Frame(1f / 120f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int idleFrames = Math.Min(frames, 300);
        for (int i = 0; i < idleFrames; i++) Frame(1f / 120f);
        double idleBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)idleFrames;

        // Then an endless cascade: whenever the board rests, a colour bomb goes off somewhere.
        var board = gameScene.board;
        var times = new double[frames];
        var recorded = new List<List<DrawRecorder.Command>>(frames);
        long spriteSum = 0, textSum = 0;
        var clock = new Stopwatch();
        for (int i = -warmup; i < frames; i++)
        {
            if (board.currentlyGameState && board.SettleCyclesRunning == 0) Detonate(board);
            clock.Restart();
            Frame(1f / 120f);
            if (i < 0) continue;
            times[i] = clock.Elapsed.TotalMilliseconds;
            spriteSum += renderer.DrawnSprites;
            textSum += renderer.DrawnTexts;
        }
        // Record the same kind of frames once more (recording costs time, so not while measuring).
        DrawRecorder.Active = true;
        for (int i = 0; i < frames; i++)
        {
            if (board.currentlyGameState && board.SettleCyclesRunning == 0) Detonate(board);
            DrawRecorder.Commands.Clear();
            Frame(1f / 120f);
            recorded.Add(new List<DrawRecorder.Command>(DrawRecorder.Commands));
        }
        DrawRecorder.Active = false;
        DrawRecorder.Commands.Clear();
        return (times, idleBytes, (int)(spriteSum / frames), (int)(textSum / frames), recorded);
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

    /// <summary>raylib alone replaying the very draw calls of the game frames: no scene, no renderer.</summary>
    private static double[] MeasureRaw(GameFont font, List<List<DrawRecorder.Command>> recorded)
    {
        var times = new double[recorded.Count];
        var texts = new Utf8Texts();
        var clock = new Stopwatch();
        for (int pass = 0; pass < 2; pass++)   // the first pass warms up
        {
            for (int i = 0; i < recorded.Count; i++)
            {
                clock.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                DrawRecorder.Replay(recorded[i], font.Font, texts);
                Raylib.EndDrawing();
                times[i] = clock.Elapsed.TotalMilliseconds;
            }
        }
        return times;
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
