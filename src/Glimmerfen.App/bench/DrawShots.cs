using System.Numerics;
using Glimmerfen.App.Art;
using Glimmerfen.App.Host;
using Glimmerfen.App.Text;
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Script;
using Raylib_cs;

namespace Glimmerfen.App.Bench;

/// <summary>
/// Shots of the draw path that two runs of the same build take pixel for pixel alike: each scene in a game of its own
/// (fixed seed, still clock, no server, no ads), stepped 1/120 s a frame and drawn through <see cref="SceneRenderer"/>
/// as the window draws it. A change to the renderer that must not change a pixel is checked by comparing the shots
/// of the builds before and after it.
/// </summary>
public static class DrawShots
{
    private const int Width = 540, Height = 960;
    private static readonly DateTimeOffset Noon = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public static IReadOnlyList<string> Take(string folder)
    {
        Directory.CreateDirectory(folder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Glimmerfen shots");
        Raylib.SetTargetFPS(0);
        var atlas = SpriteAtlas.Load();
        var font = GameFont.Load();
        var written = new List<string>();
        try
        {
            while (atlas.MapPaintTime == null) Thread.Sleep(5);
            void Shot(string name, Func<Scene> build, int frames, Func<int, (Vector2, bool)> pointer = null)
            {
                var context = new GameContext(1) { Prefs = new PreferenceStore(null), Clock = new LobbyListBenchmark.StillClock(Noon) };
                string persistent = Path.Combine(Path.GetTempPath(), "glimmer-shots-" + Guid.NewGuid().ToString("N")) + "/";
                try
                {
                    using var _ = GameContext.Enter(context);
                    context.LuaManager = new LuaManager(persistent, DataRoots.Packaged) { FirstSceneOverride = CommonScene.SceneName };
                    var scene = build();
                    using var textures = new BundleTextures(atlas);
                    Engine.UI.SpriteSizes.Provider = name =>
                    {
                        var texture = textures.Get(name);
                        return new Vector2(texture.Width, texture.Height);
                    };
                    var renderer = new SceneRenderer(textures.Get, font.Font, atlas.IsOpaque);
                    var viewport = new Rectangle(0, 0, Width, Height);
                    for (int i = 0; i < frames; i++)
                    {
                        var (at, pressed) = pointer?.Invoke(i) ?? (Vector2.Zero, false);
                        textures.Collect();
                        FrameBenchmark.Draw(scene, renderer, viewport, at, pressed, atlas);
                    }
                    // The last frame is drawn again into the back buffer and read before it is shown.
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.Black);
                    renderer.Draw(scene, viewport);
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    string path = Path.Combine(Path.GetFullPath(folder), name + ".png");
                    Raylib.ExportImage(image, path);
                    Raylib.UnloadImage(image);
                    Raylib.EndDrawing();
                    atlas.EndFrame();
                    written.Add(path);
                }
                finally
                {
                    Engine.UI.SpriteSizes.Provider = null;
                    context.LuaManager?.GlobalLuaEnv?.Dispose();
                    try { Directory.Delete(persistent, true); }
                    catch (IOException) { }
                }
            }

            Shot("home", () =>
            {
                var scene = new Scene(Game.LevelFlow.SceneRouter.HomeSceneName);
                Game.Progress.Home.HomeSceneBuilder.Build(scene);
                return scene;
            }, 240);
            Shot("map-top", () => Map(1), 240);
            // Flicked up stroke after stroke, as the frame benchmark does.
            Shot("map-scrolled", () => Map(1), 600, i =>
            {
                int t = i % 60;
                return (new Vector2(270, 150 + 16f * Math.Min(t, 40)), t < 40 && i >= 240);
            });
            Shot("level12", () =>
            {
                var manager = Game.Progress.PuzzleMatchManager.Instance;
                manager.lastSelectedLevel = manager.lastSelectedFakerLevel = 12;
                var scene = new Scene("GameScene");
                Game.LevelFlow.GameSceneBuilder.Build(scene);
                return scene;
            }, 480);
            Shot("lobby", () =>
            {
                GameContext.Current.LuaManager.Init();
                return CommonScene.Build();
            }, 240);
        }
        finally
        {
            Raylib.UnloadFont(font.Font);
            atlas.Unload();
            Raylib.CloseWindow();
        }
        return written;
    }

    private static Scene Map(int level)
    {
        Game.Progress.PuzzleMatchManager.Instance.lastSelectedFakerLevel = level;
        var scene = new Scene("LevelScene");
        Game.Progress.Map.LevelSceneBuilder.Build(scene);
        return scene;
    }
}
