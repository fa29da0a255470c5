/*
 * Measures what crossing between the host and its Lua scripts costs, and yields each result as a
 * BenchFigure. Run is an iterator, so the bare call, the coin history and the windowed lobby are
 * measured one after another as the caller pulls figures. Both lobby measurements enter a fresh
 * GameContext, give it preferences and a LuaManager, call Init, and only then build the scene and
 * step it. Their finally blocks release the Lua environment even when a step throws.
 */
using System.Diagnostics;
using Glimmerfen.App.Art;
using Glimmerfen.App.Host;
using Glimmerfen.App.Text;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Script;
using Glimmerfen.Lua;
using Raylib_cs;

namespace Glimmerfen.App.Bench;

/// <summary>
/// The script bridge: a warm host → Lua → host call with two arguments through the binding layer, the lobby opening
/// on a coin history at its cap and a coin change recorded there (both single script calls the host's time limit
/// stops when they run long), and frames of the script-driven lobby (its Lua updates, drawn in a real window) with
/// the managed allocation of idle frames.
/// </summary>
public static class ScriptBenchmark
{
    private const int Width = 540, Height = 960;

    /// <summary>The host end of the measured call.</summary>
    public sealed class CallTarget
    {
        public int Add(int a, int b) => a + b;
    }

    public static IEnumerable<BenchFigure> Run(bool quick)
    {
        var (ns, bytes) = MeasureCall(quick ? 20_000 : 2_000_000);
        yield return new("script.call_ns", ns, "ns", "host → Lua → host, two arguments, warm");
        yield return new("alloc.script_call_bytes", bytes, "B");
        // A quick run takes 3 opens and 3 × 5 = 15 changes, a full one 11 opens and 11 × 21 = 231
        // changes.
        var (open, change) = MeasureHistory(quick ? 3 : 11, quick ? 5 : 21);
        yield return new("script.lobby_open_history_ms", open, "ms", $"median first lobby frame, its coin history {LobbyListBenchmark.Records} records long");
        yield return new("script.history_change_ms", change, "ms", "median coin change recorded at the cap of that history and shown, the preferences kept on disk");
        foreach (var figure in MeasureLobby(quick)) yield return figure;
    }

    private static (double ns, double bytes) MeasureCall(int calls)
    {
        using var state = new ScriptState([typeof(CallTarget)]);
        state.SetGlobal("target", new CallTarget());
        // Declared after state, so it is disposed first, while the Lua state it refers to still
        // exists.
        using var f = (LuaFunctionRef)state.Execute("return function(a, b) return target:Add(a, b) end"u8.ToArray(), "bench.lua")!;
        long sum = 0;
        // These calls go unmeasured, so first-call compilation and its allocations stay out of
        // both figures.
        for (int i = 0; i < 10_000; i++) sum += f.Return<int, int, int>(i, 2);
        // Counts managed bytes allocated by this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) sum += f.Return<int, int, int>(i, 2);
        clock.Stop();
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
        // Uses the sum so the calls' results are not dead; the boxing here comes after the byte
        // count was read.
        GC.KeepAlive(sum);
        // Milliseconds × 1e6 are nanoseconds: 2,000,000 calls in 500 ms give 250 ns a call.
        return (clock.Elapsed.TotalMilliseconds * 1e6 / calls, bytes);
    }

    /// <returns>Medians of the lobby's first frame over <paramref name="opens"/> fresh games, and of the coin changes (purchases) it records, <paramref name="changes"/> in each.</returns>
    private static (double open, double change) MeasureHistory(int opens, int changes)
    {
        var openTimes = new List<double>();
        var changeTimes = new List<double>();
        var clock = new Stopwatch();
        for (int run = 0; run < opens; run++)
        {
            // The new GUID gives each run its own folder, so no game sees preferences left by an
            // earlier one.
            string persistent = Path.Combine(Path.GetTempPath(), "glimmer-bench-" + Guid.NewGuid().ToString("N")) + "/";
            var context = new GameContext(1);
            var prefs = new PreferenceStore(Path.Combine(persistent, "prefs.json"));
            try
            {
                // Scoped to the try block, so the context is already left when finally runs; the
                // cleanup there goes through the local variable.
                using var _ = GameContext.Enter(context);
                context.Prefs = prefs;
                PlayerPrefs.SetString("LobbyCoinHistory", LobbyListBenchmark.History(LobbyListBenchmark.Records, out int balance));
                // The extra million on top of the history's balance leaves coins for the purchases
                // below.
                PlayerPrefs.SetInt(Game.Progress.ProgressPrefsKeys.NumCoins, balance + 1_000_000);
                context.LuaManager = new LuaManager(persistent, DataRoots.Packaged) { FirstSceneOverride = CommonScene.SceneName };
                context.LuaManager.Init();
                var scene = CommonScene.Build();
                // Restarted after Init and Build, so only the first step is timed and not the
                // loading before it.
                clock.Restart();
                scene.Step(1f / 60f);
                openTimes.Add(clock.Elapsed.TotalMilliseconds);
                // Untimed frames between the opening and the first purchase, so start-up work does
                // not spill into the change times.
                for (int i = 0; i < 10; i++) scene.Step(1f / 60f);
                var coins = Game.Progress.PuzzleMatchManager.Instance.coinsSystem;
                for (int i = 0; i < changes; i++)
                {
                    // No scene step falls inside this timing: it covers only what SpendCoins does
                    // before it returns.
                    clock.Restart();
                    coins.SpendCoins("Bomb");
                    changeTimes.Add(clock.Elapsed.TotalMilliseconds);
                }
                // Script errors are kept in LastError, so without this check a broken lobby would
                // still report times.
                if (context.LuaManager.LastError is { } error) throw new InvalidOperationException("the lobby's scripts failed: " + error.Message);
            }
            finally
            {
                context.LuaManager?.GlobalLuaEnv?.Dispose();
                // Disposed before the folder is deleted, because its file lives there.
                prefs.Dispose();
                try { Directory.Delete(persistent, true); }
                catch (IOException) { }
            }
        }
        return (Median(openTimes), Median(changeTimes));
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value. An even count gives the upper
    /// middle: 4 values give index 2.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static IEnumerable<BenchFigure> MeasureLobby(bool quick)
    {
        string[] names = ["script.lobby_frame_p50_ms", "script.lobby_frame_ms", "alloc.lobby_idle_frame_bytes"];
        var problem = GameWindow.DisplayProblem();
        // Keeps all three names in the output, with NaN as the value, when no window can open.
        if (problem != null) return names.Select(n => new BenchFigure(n, double.NaN, n.EndsWith("bytes") ? "B" : "ms", "no display"));

        int warmup = quick ? 30 : 240, frames = quick ? 60 : 900;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Glimmerfen bench");
        // Zero lifts the frame cap, so no waiting is added to the frame times.
        Raylib.SetTargetFPS(0);
        var atlas = SpriteAtlas.Load();
        var font = GameFont.Load();
        string persistent = Path.Combine(Path.GetTempPath(), "glimmer-bench-" + Guid.NewGuid().ToString("N")) + "/";
        var context = new GameContext(1);
        try
        {
            using var _ = GameContext.Enter(context);
            context.Prefs = new PreferenceStore(null);
            context.LuaManager = new LuaManager(persistent, DataRoots.Packaged) { FirstSceneOverride = CommonScene.SceneName };
            context.LuaManager.Init();
            var scene = CommonScene.Build();
            // Disposed on leaving the try block, before finally unloads the atlas and closes the
            // window.
            using var textures = new BundleTextures(atlas);
            var renderer = new SceneRenderer(textures.Get, font.Font, atlas.IsOpaque);
            var viewport = new Rectangle(0, 0, Width, Height);
            void Frame()
            {
                // A fixed step, whatever the real frame took: 900 frames always advance the lobby
                // by 7.5 s.
                scene.Step(1f / 120f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(scene, viewport);
                Raylib.EndDrawing();
            }
            var times = new double[frames];
            var clock = new Stopwatch();
            // Negative indexes are the warm-up: those frames are drawn but not stored.
            for (int i = -warmup; i < frames; i++)
            {
                clock.Restart();
                Frame();
                if (i >= 0) times[i] = clock.Elapsed.TotalMilliseconds;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            int idle = Math.Min(frames, 300);
            for (int i = 0; i < idle; i++) Frame();
            double idleBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)idle;
            Array.Sort(times);
            return
            [
                new(names[0], times[times.Length / 2], "ms"),
                new(names[1], times[(int)Math.Min(times.Length - 1, Math.Ceiling(times.Length * 0.99) - 1)], "ms", "p99 of a lobby frame with its Lua updates, drawn"),
                new(names[2], idleBytes, "B"),
            ];
        }
        finally
        {
            context.LuaManager.GlobalLuaEnv?.Dispose();
            // Font and atlas go before CloseWindow, which ends the graphics context that holds
            // their textures.
            Raylib.UnloadFont(font.Font);
            atlas.Unload();
            Raylib.CloseWindow();
        }
    }
}
