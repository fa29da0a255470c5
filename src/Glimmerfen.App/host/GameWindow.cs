using System.Numerics;
using Glimmerfen.App.Art;
using Glimmerfen.App.Text;
using Glimmerfen.Engine;
using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// The native window: opens it, paints the art, runs the frame loop (input → scene step → draw)
/// at up to 120 frames per second with vertical sync off, and closes cleanly.
/// </summary>
public sealed class GameWindow
{
    private readonly WindowOptions options;

    public GameWindow(WindowOptions options) => this.options = options;

    /// <summary>A clear reason when no window can open here, else null (raylib crashes without a display).</summary>
    public static string DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "no display found (DISPLAY is not set); start the game on a desktop or under a virtual screen, e.g. xvfb-run -a ./glimmer";
    }

    /// <summary>
    /// Runs until the window closes, the player quits or the frame budget is spent. <paramref name="router"/>
    /// is advanced at the start of every frame, once the window is open, and gives the scene to run; a
    /// different scene from it replaces the one shown (its first frame runs with no elapsed time). The cover
    /// of a running scene change is drawn over everything.
    /// </summary>
    /// <param name="beforeFirstFrame">Runs once the window is open, before the first frame (the game's servers are ready then).</param>
    public void Run(Game.LevelFlow.SceneRouter router, Action beforeFirstFrame = null)
    {
        MemoryTrim.Configure();
        // Painting and rasterising the glyphs need no window: start them first so they overlap opening it.
        SpriteAtlas.BeginPainting();
        var glyphs = GameFont.PrepareAsync();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the pictures bring their own soft edges, so 4× samples only moved a few edge pixels by a
        // shade, yet they doubled the processor time a software renderer spends on a frame and held 16 MB.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "糖果消消乐 Glimmerfen");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(WindowOptions.TargetFps);
        using var audio = new RaylibAudio();
        var atlas = SpriteAtlas.Load();
        var font = GameFont.Load(glyphs.GetAwaiter().GetResult());
        glyphs = null;
        // The painted pictures and the glyph atlas are on the GPU now; their copies here are tens of megabytes of garbage.
        MemoryTrim.Compact();
        var memory = new MemoryReport();
        var trim = new WorkingSetSchedule(atlas.ReleaseUndrawn);
        var scripted = ScriptedUse.FromEnvironment();
        try
        {
            Game.Framework.SoundManager.Instance.Device = audio;
            Scene scene = null;
            using var textures = new BundleTextures(atlas);
            var renderer = new SceneRenderer(textures.Get, font.Font, atlas.IsOpaque);
            using var editorFrame = new EditorFrame(renderer);
            Engine.UI.SpriteSizes.Provider = name =>
            {
                var texture = textures.Get(name);
                return new Vector2(texture.Width, texture.Height);
            };
            using var ads = new HouseAdPainter(font.Font, textures.Get);
            long frame = 0;
            bool firstFrame = true;
            var context = Game.Framework.GameContext.Current;
            var services = context.Framework;
            services.ActiveScene = () => router.Shown;
            services.SetFrameRate = (vsync, fps) =>
            {
                if (vsync == 0) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(fps);
            };
            bool handOverReported = false;
            beforeFirstFrame?.Invoke();
            while (!Raylib.WindowShouldClose() && !router.QuitRequested)
            {
                // Minimise and restore, focus lost and regained reach the per-frame hub and the plugins.
                services.Application.RaisePause(Raylib.IsWindowMinimized());
                services.Application.RaiseFocus(Raylib.IsWindowFocused());
                if (Raylib.IsKeyPressed(KeyboardKey.F1)) Game.Framework.DebugAids.LogViewer(services)?.GetComponent<Game.Framework.LogViewer>()?.Toggle();
                // Work that other threads handed to the game meets it between frames.
                context.RunPosted();
                if (options.Resize is { } resize && frame == resize.Frame) Raylib.SetWindowSize(resize.Width, resize.Height);
                var next = router.Advance(firstFrame ? 0f : Raylib.GetFrameTime());
                if (next != scene)
                {
                    scene = next;
                    firstFrame = true;
                }
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                // A resized window changes the picture's frame; the screen rules of the scenes follow it next step.
                var viewport = Viewport.Fit(w, h);
                context.ScreenSize = new Vector2(viewport.Width, viewport.Height);
                var mouse = Raylib.GetMousePosition();
                var adScreen = Game.Ads.HouseAdScreen.Instance;
                // An ad on screen takes the pointer: the scenes below see it, but never pressed.
                bool adShown = HouseAdPainter.CaptureInput(adScreen, viewport, mouse, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsKeyPressed(KeyboardKey.Escape));
                // A click shorter than a frame still counts as a press for one frame.
                bool pressed = !adShown && (Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left));
                // The update prompt is modal: the scene below sees the pointer, never pressed, and no keys.
                bool modal = Game.Device.UpdatePrompt.Blocking;
                var pointer = new Vector2(mouse.X - viewport.X, mouse.Y - viewport.Y);
                if (scripted != null) (pointer, pressed) = scripted.Touch(scene, context.ScreenSize, firstFrame ? 0f : Raylib.GetFrameTime());
                scene.Input.Feed(pointer, pressed && !modal);
                scene.Input.FeedWheel(adShown || modal ? 0f : Raylib.GetMouseWheelMove());
                DesktopDeviceInput.Feed(services, adShown || modal);
                // The key queue is read every frame; an ad on screen keeps its keys from the scene.
                if (Raylib.GetKeyPressed() != 0 && !adShown && !modal) scene.Input.FeedKeyPress();
                scene.Input.FeedText(TypedText());
                FeedNamedKeys(scene.Input);
                // The resident scene (loading screen, debug aids, framework services) runs and draws over the shown one.
                services.Resident.Input.Feed(new Vector2(mouse.X - viewport.X, mouse.Y - viewport.Y), pressed);
                services.Step(firstFrame ? 0f : Raylib.GetFrameTime());
                scene.Step(firstFrame ? 0f : Raylib.GetFrameTime());
                audio.Update();
                firstFrame = false;

                textures.Collect();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(20, 12, 30, 255));
                editorFrame.Draw(scene, viewport);
                renderer.Draw(services.Resident, viewport);
                ads.Draw(adScreen, viewport, Raylib.GetFrameTime());
                if (!router.Transition.HasOverlay) DrawCover(router.Transition.Cover, viewport);
                frame++;
                // A scene that asks to quit (a scripted tool run) ends on this frame, with its shot.
                bool last = (options.Frames > 0 && frame >= options.Frames) || router.QuitRequested;
                if (last && options.ShotPath != null) SaveShot(options.ShotPath);
                Raylib.EndDrawing();
                atlas.EndFrame();
                trim.AfterFrame(scene);
                memory.AfterFrame(() => atlas.TextureBytes, font.TextureBytes);
                if (frame == 1) StartupReport.FirstFrameDrawn();
                if (!handOverReported && scene.name != Game.LevelFlow.SceneRouter.StartSceneName)
                {
                    handOverReported = true;
                    StartupReport.HandOverSceneDrawn();
                }
                if (last) break;
            }
        }
        finally
        {
            try { Game.Framework.GameContext.Current.Framework.Application.RaiseQuit(); }
            catch (Exception ex) { Log.Exception(ex, "quit handlers"); }
            Game.Framework.SoundManager.Instance.Device = SilentAudio.Instance;
            Engine.UI.SpriteSizes.Provider = null;
            Raylib.UnloadFont(font.Font);
            atlas.Unload();
            Raylib.CloseWindow();
        }
    }

    private static void DrawCover(Engine.Color cover, Rectangle viewport)
    {
        if (cover.a <= 0f) return;
        Raylib.DrawRectangleRec(viewport, SceneRenderer.ToRaylib(cover));
    }

    private static void SaveShot(string path)
    {
        // Shapes still waiting in raylib's batch are not on screen yet: the shot must include them.
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }

    /// <summary>Named keys pressed since the last frame and the held modifiers, for tool scenes (the editor's shortcuts).</summary>
    private static void FeedNamedKeys(PointerInput input)
    {
        input.FeedModifiers(
            Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) || Raylib.IsKeyDown(KeyboardKey.LeftSuper),
            Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        for (var key = Key.A; key <= Key.Z; key++)
            if (Raylib.IsKeyPressed(KeyboardKey.A + (key - Key.A)) || Raylib.IsKeyPressedRepeat(KeyboardKey.A + (key - Key.A))) input.FeedKey(key);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.FeedKey(Key.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.FeedKey(Key.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) input.FeedKey(Key.Tab);
        if (Raylib.IsKeyPressed(KeyboardKey.Delete)) input.FeedKey(Key.Delete);
    }

    /// <summary>The characters typed since the last frame, a pressed backspace as '\b'.</summary>
    private static string TypedText()
    {
        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Append('\b');
        return typed.ToString();
    }
}
