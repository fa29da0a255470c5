using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Board;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// Builds the game scene's graph: camera, background, board with its pools, display and booster bar.
/// The view is designed as a 9:16 portrait frame 14.4 × 25.6 world units big, so a 9-column board fits with a
/// margin; the camera's screen rule sizes it for other screens and <see cref="GameView"/> lays the level out in it.
/// </summary>
public static class GameSceneBuilder
{
    public const float ViewHalfHeight = 12.8f;
    public const float BoardCenterY = -0.9f;
    /// <summary>The display's canvas lies under the popups' (order 0) and the tip bubble's.</summary>
    public const int HudCanvasOrder = -10;
    public const string PauseButtonName = "PauseButton";

    /// <summary>The round pause button at the right, under the display (its height is the view's to set).</summary>
    private static RectTransform BuildPauseButton(Transform canvas, GameScene gameScene)
    {
        // Just under the display panel, above the tallest board, so it never covers either.
        var rect = UiNodes.Create(canvas, PauseButtonName, new Vector2(1f, 0f), new Vector2(-66, 466), new Vector2(92, 92));
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = "icon_pause";
        rect.gameObject.AddComponent<Button>().onClick.AddListener(gameScene.OnPauseButtonPressed);
        return rect;
    }

    public static GameScene Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.orthographicSize = ViewHalfHeight;
        camera.backgroundColor = Engine.Color.FromHex("#2A1B3D");
        camera.backdrop = "background";
        camera.gameObject.AddComponent<CameraShake>();
        scene.MainCamera = camera;
        var cameraFix = camera.gameObject.AddComponent<Device.CameraFix>();
        cameraFix.size = ViewHalfHeight;
        var view = camera.gameObject.AddComponent<GameView>();
        view.view = camera;
        cameraFix.changed += _ => view.Layout(BoardCenterY);

        var background = scene.CreateObject("Background").AddComponent<SpriteRenderer>();
        background.sprite = "background";
        background.size = new Vector2(ViewHalfHeight * 2 * 9 / 16f, ViewHalfHeight * 2);
        background.sortingOrder = -100;

        scene.CreateObject("Timers").AddComponent<Framework.DelayManagerDriver>();
        scene.CreateObject("GameManager").AddComponent<Progress.PuzzleMatchManagerDriver>();

        var root = scene.CreateObject("GameScene");
        var gameScene = root.AddComponent<GameScene>();
        root.AddComponent<LevelTutorial>().game = gameScene;
        Framework.SceneTransition.AddTo(root, SceneRouter.LevelSceneName);

        var boardObj = scene.CreateObject("GameBoard", root.transform);
        var board = boardObj.AddComponent<GameBoard>();
        boardObj.AddComponent<AwardSkip>().board = board;
        var center = scene.CreateObject("BoardCenter", boardObj.transform);
        center.transform.LocalPosition = new Vector3(0, BoardCenterY, 0);
        board.boardCenter = center.transform;
        board.tilePool = scene.CreateObject("TilePool", boardObj.transform).AddComponent<TilePool>();
        board.fxPool = scene.CreateObject("FxPool", boardObj.transform).AddComponent<FxPool>();
        board.gameSounds.AddRange(["Error", "Swap", "Explosion", "StarProgressBar", "ReachedGoal"]);

        var ui = scene.CreateObject("GameUi", root.transform);
        ui.transform.LocalPosition = new Vector3(0, 9.9f, 0);
        board.gameUi = ui.AddComponent<GameUi>();

        var bar = scene.CreateObject("BoosterBar", root.transform);
        bar.transform.LocalPosition = new Vector3(0, -10.4f, 0);
        board.boosterBar = bar.AddComponent<BoosterBar>();

        gameScene.gameUi = board.gameUi;
        var hud = Canvas.Create(scene, "HudCanvas", HudCanvasOrder);
        hud.gameObject.AddComponent<Device.CanvasFix>();
        view.hud = hud;
        view.display = ui.transform;
        view.boosterBar = bar.transform;
        view.background = background;
        view.pauseButton = BuildPauseButton(hud.transform, gameScene);
        LevelMoneyWidgets.Build(hud.transform, gameScene, board);
        foreach (var name in new[] { LevelMoneyWidgets.EnvelopeName, LevelMoneyWidgets.BalanceName })
            if (hud.transform.Find(name)?.gameObject.GetComponent<RectTransform>() is { } widget) view.topWidgets.Add((widget, widget.anchoredPosition.Y));
        gameScene.view = view;
        cameraFix.Apply();
        gameScene.boosterOverlay = BoosterOverlay.Build(hud.transform, view.WorldToCanvasY(view.BandTop), view.WorldToCanvasY(view.BandBottom));
        gameScene.EnsureCanvas();
        BubbleManager.Create(scene);

        board.gameScene = gameScene;
        foreach (var button in board.boosterBar.buttons) button.gameScene = gameScene;
        gameScene.board = board;
        return gameScene;
    }
}
