using System.Diagnostics;
using Glimmerfen.App.Art;
using Glimmerfen.App.Cli;
using Glimmerfen.App.Host;
using Glimmerfen.App.Text;
using Glimmerfen.Engine;
using Glimmerfen.Game.Editor;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Raylib_cs;

namespace Glimmerfen.App.Bench;

/// <summary>
/// The level editor: the bot's 200 plays of a 9 × 9 level in the editor's bot worker process on all cores but one
/// (goal 1 s on 8), and the editor's drawn frame while those plays run (goal 8.3 ms at p99: the window keeps 120
/// frames a second) with the managed bytes the window's thread allocates a frame meanwhile (goal 0). The worker is
/// started and warm before the clock starts, as the editor starts it when it opens.
/// </summary>
public static class EditorBenchmark
{
    private const int Level = 10;   // a 9 × 9 board
    private const int Width = 720, Height = 1280;
    private const int SampleFrames = 360, MaxRuns = 20;

    public static IEnumerable<BenchFigure> Run(bool quick)
    {
        int plays = quick ? 16 : EditorBotRun.DefaultPlays;
        var (bot, threads, cpu) = BotSeconds(plays);
        yield return new BenchFigure("editor.bot_200_plays_s", bot, "s", string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{plays} plays of level {Level} on {threads} threads of the bot worker process, which used {cpu:0.00} s of processor time"));
        if (GameWindow.DisplayProblem() != null)
        {
            yield return new BenchFigure("editor.frame_p99_ms", double.NaN, "ms", "no display");
            yield break;
        }
        var (p50, p99, frames, idle, gcShare, frameBytes) = FramesWhileTheBotPlays(plays, out double stepP99, out double idleP99, out int runs, out int redrawn);
        yield return new BenchFigure("editor.frame_p50_ms", p50, "ms", string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{frames} drawn frames of the editor while the bot plays, over {runs} runs; {idle:0.00} ms without it (p50; p99 {idleP99:0.00} ms, {SampleFrames} frames); garbage collections paused the window's process {gcShare:P0} of that time"));
        yield return new BenchFigure("editor.frame_p99_ms", p99, "ms", string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"the frame's step without its drawing (posted work, scene update) {stepP99:0.00} ms at p99; the editor's kept picture was drawn anew in {redrawn} of the frames with the bot"));
        yield return new BenchFigure("alloc.editor_bot_frame_bytes", frameBytes, "B", "managed bytes the window's thread allocated a frame while the bot played");
    }

    private static EditorSession Session(out SceneRouter router, int plays)
    {
        var levels = Path.Combine(TextResources.DefaultRoot, "Levels");
        var worker = BotWorkerCommand.Client(GameContext.Current);
        var session = new EditorSession(GameContext.Current, LevelDocument.Open(levels, Level), plays: plays, bots: worker);
        worker.WaitUntilReady(TimeSpan.FromMinutes(1));
        router = new SceneRouter(EditorSession.SceneName);
        session.Register(router);
        SceneRouter.Current = router;
        return session;
    }

    private static (double Seconds, int Threads, double ProcessorSeconds) BotSeconds(int plays)
    {
        using var scope = GameContext.Enter(new GameContext(1));
        var session = Session(out _, plays);
        try
        {
            var worker = ((BotWorkerClient)session.Bots).WorkerProcess;
            var cpuBefore = worker?.TotalProcessorTime ?? TimeSpan.Zero;
            var clock = Stopwatch.StartNew();
            session.StartBot();
            while (session.BotRunning)
            {
                GameContext.Current.RunPosted();
                Thread.Sleep(1);
            }
            double seconds = clock.Elapsed.TotalSeconds;
            if (session.BotError != null) throw new InvalidOperationException(session.BotError);
            worker?.Refresh();
            return (seconds, session.Threads, worker == null ? double.NaN : (worker.TotalProcessorTime - cpuBefore).TotalSeconds);
        }
        finally
        {
            session.Close();
        }
    }

    private static (double P50, double P99, int Frames, double IdleP50, double GcShare, double FrameBytes) FramesWhileTheBotPlays(int plays, out double stepP99, out double idleP99, out int runs, out int redrawn)
    {
        stepP99 = idleP99 = double.NaN;
        runs = redrawn = 0;
        using var _ = GameContext.Enter(new GameContext(1));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Glimmerfen editor bench");
        Raylib.SetTargetFPS(0);
        var atlas = SpriteAtlas.Load();
        var font = GameFont.Load();
        EditorSession session = null;
        try
        {
            session = Session(out var router, plays);
            var scene = router.CurrentScene();
            var renderer = new SceneRenderer(atlas.Get, font.Font, atlas.IsOpaque);
            using var editorFrame = new EditorFrame(renderer);
            var viewport = Viewport.Fit(Width, Height);
            var context = GameContext.Current;
            var steps = new List<double>(4096);
            var step = new Stopwatch();
            void Frame()
            {
                step.Restart();
                context.RunPosted();
                scene.Step(1f / 120f);
                steps.Add(step.Elapsed.TotalMilliseconds);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                editorFrame.Draw(scene, viewport);
                Raylib.EndDrawing();
            }
            var times = new List<double>(4096);
            var clock = new Stopwatch();
            for (int i = 0; i < 120 + SampleFrames; i++)
            {
                clock.Restart();
                Frame();
                if (i >= 120) times.Add(clock.Elapsed.TotalMilliseconds);
            }
            double idle = FrameBenchmark.Percentile(times.ToArray(), 0.5);
            idleP99 = FrameBenchmark.Percentile(times.ToArray(), 0.99);
            times.Clear();
            steps.Clear();
            int redrawnBefore = editorFrame.Redrawn;
            var pausedBefore = GC.GetTotalPauseDuration();
            var running = Stopwatch.StartNew();
            long runBytes = 0;
            int runFrames = 0;
            // One run is over in some fifty frames: runs follow each other (B pressed again as one ends) until the
            // frames are as many as the idle ones, so both p99 are of the same number of frames.
            for (; runs < MaxRuns && (runs == 0 || times.Count < SampleFrames); runs++)
            {
                // The first frame takes the key press's work (the run's request), the last the figures' panel: both
                // are timed; the bytes count the frames between, those that only follow the run.
                clock.Restart();
                session.StartBot();
                Frame();
                times.Add(clock.Elapsed.TotalMilliseconds);
                while (session.BotRunning)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    clock.Restart();
                    Frame();
                    times.Add(clock.Elapsed.TotalMilliseconds);
                    if (!session.BotRunning) break;
                    runBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    runFrames++;
                }
                if (session.BotError != null) throw new InvalidOperationException(session.BotError);
            }
            redrawn = editorFrame.Redrawn - redrawnBefore;
            double frameBytes = runBytes / (double)Math.Max(1, runFrames);
            // The workers' garbage collections stop every thread, the window's too: the share says how much of the frame time is theirs.
            double gcShare = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds / Math.Max(1, running.Elapsed.TotalMilliseconds);
            var all = times.ToArray();
            stepP99 = steps.Count == 0 ? double.NaN : FrameBenchmark.Percentile(steps.ToArray(), 0.99);
            return all.Length == 0 ? (double.NaN, double.NaN, 0, idle, gcShare, double.NaN)
                : (FrameBenchmark.Percentile(all, 0.5), FrameBenchmark.Percentile(all, 0.99), all.Length, idle, gcShare, frameBytes);
        }
        finally
        {
            session?.Close();
            Raylib.UnloadFont(font.Font);
            atlas.Unload();
            Raylib.CloseWindow();
        }
    }
}
