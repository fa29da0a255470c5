using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Script;

/// <summary>
/// The script-driven common scene: a camera, the frame services and a full-screen canvas whose root object carries
/// the <see cref="LuaBehaviour"/> of the package's module "CommonScene", which builds and runs the lobby. When the
/// module cannot be loaded the scene says so and offers the way to the level map, so the player is never stuck.
/// </summary>
public static class CommonScene
{
    public const string SceneName = "CommonScene";
    public const string ModuleName = "CommonScene";
    public const string RootName = "CommonScene";
    public const string FailureText = "大厅暂时无法打开";

    public static Scene Build()
    {
        var scene = new Scene(SceneName);
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = Color.FromHex("#2A1B3D");
        // The lobby's backdrop goes on past the picture's edges in a landscape window.
        camera.backdrop = "background";
        camera.gameObject.AddComponent<Device.CameraFix>().size = LevelFlow.GameSceneBuilder.ViewHalfHeight;
        scene.MainCamera = camera;
        scene.CreateObject("Timers").AddComponent<DelayManagerDriver>();
        scene.CreateObject("GameManager").AddComponent<PuzzleMatchManagerDriver>();
        var canvas = Canvas.Create(scene);
        canvas.gameObject.AddComponent<Device.CanvasFix>();
        var root = UiNodes.Create(canvas.transform, RootName);
        var behaviour = root.gameObject.AddComponent<LuaBehaviour>();
        try
        {
            if (LuaManager.Instance.GlobalLuaEnv == null) throw new ScriptException("the script host has not started");
            behaviour.LoadLuaFile(ModuleName);
            if (behaviour.luaObj == null) throw new ScriptException($"module '{ModuleName}' returned no table");
        }
        catch (Exception ex) when (ex is ScriptException or IOException)
        {
            ScriptErrors.Report(SceneName, ex as ScriptException ?? new ScriptException(ex.Message, ex));
            BuildFallback(root);
        }
        BubbleManager.Create(scene);
        return scene;
    }

    /// <summary>A plain notice with a button to the map, built by the host.</summary>
    private static void BuildFallback(RectTransform root)
    {
        var notice = UiNodes.Create(root.transform, "Notice", new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0, -120), new System.Numerics.Vector2(900, 160))
            .gameObject.AddComponent<Text>();
        notice.text = FailureText;
        notice.fontSize = 64;
        var button = UiNodes.Create(root.transform, "ToMap", new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0, 120), new System.Numerics.Vector2(420, 150));
        var image = button.gameObject.AddComponent<Image>();
        image.sprite = "ui_button_green";
        var label = UiNodes.Create(button.transform, "Label").gameObject.AddComponent<Text>();
        label.text = "开始游戏";
        label.fontSize = 60;
        var control = button.gameObject.AddComponent<Button>();
        control.targetGraphic = image;
        control.onClick.AddListener(() => Transition.OpenScene(SceneRouter.LevelSceneName, SceneTransition.DefaultFadeSeconds, SceneTransition.DefaultFadeColor));
        root.gameObject.AddComponent<ReadyOnStart>();
    }

    /// <summary>Reports the scene ready on its first frame (the scripts do it themselves when they drive the scene).</summary>
    private sealed class ReadyOnStart : Component
    {
        protected override void Start() => Transition.SetSuccessShow();
    }
}
