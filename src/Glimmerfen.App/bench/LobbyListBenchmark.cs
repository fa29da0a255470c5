using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Glimmerfen.App.Art;
using Glimmerfen.App.Host;
using Glimmerfen.App.Text;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Script;
using Raylib_cs;

namespace Glimmerfen.App.Bench;

/// <summary>
/// Frames of the script-driven lobby, drawn, while the player browses a coin history of 10,000 records: flick after
/// flick down the list and back up again, so rows keep coming into view and their objects are recycled. The
/// allocation is measured over the same strokes once they have been made once (the rows' texts have been shown).
/// </summary>
public static class LobbyListBenchmark
{
    private const int Width = 540, Height = 960;
    public const int Records = 10_000;
    private const string HistoryKey = "LobbyCoinHistory";

    /// <returns>Whole frames and their steps alone (input, scrolling, placing and filling rows, the lobby's Lua), in ms.</returns>
    public static (double[] times, double[] steps, double bytes, int objects, int rows) Measure(SpriteAtlas atlas, GameFont font, bool quick)
    {
        int frames = quick ? 120 : 960;
        string persistent = Path.Combine(Path.GetTempPath(), "glimmer-bench-" + Guid.NewGuid().ToString("N")) + "/";
        var context = new GameContext(1);
        try
        {
            using var _ = GameContext.Enter(context);
            context.Prefs = new PreferenceStore(null);
            context.Clock = new StillClock(DateTimeOffset.UtcNow);
            PlayerPrefs.SetString(HistoryKey, History(Records, out int balance));
            PlayerPrefs.SetInt(Game.Progress.ProgressPrefsKeys.NumCoins, balance);
            context.LuaManager = new LuaManager(persistent, DataRoots.Packaged) { FirstSceneOverride = CommonScene.SceneName };
            context.LuaManager.Init();
            var scene = CommonScene.Build();
            var renderer = new SceneRenderer(atlas.Get, font.Font, atlas.IsOpaque);
            var viewport = new Rectangle(0, 0, Width, Height);
            // The lobby builds itself on its first frame.
            for (int i = 0; i < 60; i++) FrameBenchmark.Draw(scene, renderer, viewport, Vector2.Zero, false, atlas);
            var history = FindView(scene, "History");
            var canvas = UiLayout.FindCanvas(history.transform)!;
            var centre = canvas.CanvasToScreen(history.viewport.canvasRect.center);

            // One round of the strokes warms up; the next rounds are measured, the last of them for allocation.
            var times = new double[frames];
            var clock = new Stopwatch();
            float nearest = float.MaxValue, furthest = 0f;
            for (int i = 0; i < frames; i++) FrameBenchmark.Draw(scene, renderer, viewport, Stroke(centre, i, out bool pressed), pressed, atlas);
            var steps = new double[frames];
            for (int i = 0; i < frames; i++)
            {
                clock.Restart();
                scene.Input.Feed(Stroke(centre, i, out bool pressed), pressed);
                scene.Step(1f / 120f);
                steps[i] = clock.Elapsed.TotalMilliseconds;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(scene, viewport);
                Raylib.EndDrawing();
                times[i] = clock.Elapsed.TotalMilliseconds;
                nearest = MathF.Min(nearest, history.distance);
                furthest = MathF.Max(furthest, history.distance);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) FrameBenchmark.Draw(scene, renderer, viewport, Stroke(centre, i, out bool pressed), pressed, atlas);
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            int objects = Game.Progress.Lists.ListPool.Instance(scene).listPool.Count;
            return (times, steps, bytes, objects, (int)((furthest - nearest) / RecordHeight));
        }
        finally
        {
            context.LuaManager?.GlobalLuaEnv?.Dispose();
            try { Directory.Delete(persistent, true); }
            catch (IOException) { }
        }
    }

    // A quick drag across most of the view (it is under 200 screen pixels high), then the glide.
    private const int StrokeFrames = 12, GlideFrames = 48, StrokesEachWay = 4;
    private const float Travel = 14f;   // screen pixels a frame
    private const float RecordHeight = 104f;

    /// <summary>Four flicks up the screen (down the list), then four back, each a drag and a glide.</summary>
    private static Vector2 Stroke(Vector2 centre, int frame, out bool pressed)
    {
        int period = StrokeFrames + GlideFrames;
        int stroke = frame / period % (2 * StrokesEachWay), t = frame % period;
        pressed = t < StrokeFrames;
        float sign = stroke < StrokesEachWay ? -1f : 1f;
        float half = StrokeFrames * Travel / 2f;
        return centre + new Vector2(0, sign * (Math.Min(t, StrokeFrames) * Travel - half));
    }

    /// <summary>The lobby's daily countdown writes a new text when the wall clock's minute turns; a still clock keeps that out of the list's figures.</summary>
    internal sealed class StillClock(DateTimeOffset at) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => at;
    }

    private static ScrollView FindView(Scene scene, string name)
    {
        var views = new List<ScrollView>();
        scene.FindComponents(views);
        return views.Single(v => v.gameObject.name == name);
    }

    /// <summary>The text of <paramref name="count"/> records of coin changes over the past months, oldest first, as the lobby keeps them.</summary>
    public static string History(int count, out int balance)
    {
        string[] reasons = ["每日奖励", "关卡与其他", "购买棒棒糖", "购买炸弹", "购买交换", "购买彩虹糖"];
        int[] changes = [60, 35, -120, -150, -180, -250];
        var text = new StringBuilder(count * 40);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long start = now - count * 37L * 60_000;
        balance = 500;
        var random = new Random(7);
        for (int i = 0; i < count; i++)
        {
            int k = random.Next(reasons.Length);
            int change = balance + changes[k] < 0 ? 80 : changes[k];
            balance += change;
            long time = start + i * 37L * 60_000 + random.Next(30) * 60_000;
            text.Append(CultureInfo.InvariantCulture, $"{time}|{change}|{balance}|{(change > 0 && k >= 2 ? reasons[1] : reasons[k])}\n");
        }
        return text.ToString();
    }
}
