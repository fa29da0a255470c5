#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// Builds the start scene: the boot component and its canvases; the loading screen and the debug aids go to the
/// resident scene, where they outlive the start scene.
/// </summary>
public static class StartSceneBuilder
{
    public const string SceneName = "StartScene";

    public static Game Build(Scene scene)
    {
        var services = FrameworkServices.Current;
        LoadingScreenBuilder.Build(services.Resident);
        var fps = DebugAids.Build(services);
        // Like every scene, the start scene advances the delayed calls while it is shown.
        scene.CreateObject("Timers").AddComponent<DelayManagerDriver>();
        var back = Canvas.Create(scene, "BackCanvas", -10);
        var ui = Canvas.Create(scene, "UICanvas", 0);
        var game = scene.CreateObject(nameof(Game)).AddComponent<Game>();
        game.BackCanvas = back;
        game.UICanvas = ui;
        game.showFps = fps;
        return game;
    }
}
