#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.Editor;

/// <summary>Builds the editor's scene: one canvas with the header, board, palette, settings, checks and bot panel.</summary>
public static class EditorSceneBuilder
{
    public static Scene Build(EditorSession session)
    {
        var scene = new Scene(EditorSession.SceneName);
        var canvas = Canvas.Create(scene, "EditorCanvas");
        EditorView.Build(canvas.transform, session);
        AddScriptDriver(scene, session);
        return scene;
    }

    /// <summary>Lets the session's script (if any) run its steps in this scene, one frame after another.</summary>
    public static void AddScriptDriver(Scene scene, EditorSession session)
    {
        if (session.Script == null) return;
        scene.CreateObject("EditorScript").AddComponent<EditorScriptDriver>().session = session;
    }
}

/// <summary>Advances the session's script once a frame.</summary>
public sealed class EditorScriptDriver : Component
{
    public EditorSession session = null!;

    protected override void Update()
    {
        if (session.Script is not { } script) return;
        script.Advance(session);
        if (script.Finished && session.QuitAfterScript) LevelFlow.SceneRouter.Current?.Quit();
    }
}
