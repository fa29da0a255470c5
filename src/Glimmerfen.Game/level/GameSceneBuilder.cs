using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Board;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// Builds the game scene's graph: camera, background, board with its pools, display and booster bar.
/// The view is a 9:16 portrait frame 14.4 × 25.6 world units big, so a 9-column board fits with a margin.
/// </summary>
public static class GameSceneBuilder
{
    public const float ViewHalfHeight = 12.8f;
    public const float BoardCenterY = -0.9f;
    /// <summary>The band between the display and the booster bar that the board may fill (world units).</summary>
    public const float BoardAreaTop = 7.2f;
    public const float BoardAreaBottom = -9.0f;
    /// <summary>The display's canvas lies under the popups' (order 0) and the tip bubble's.</summary>
    public const int HudCanvasOrder = -10;
    public const string PauseButtonName = "PauseButton";

    /// <summary>Canvas reference pixels (from the top) of a world height: the 1920 pixels span the view's height.</summary>
    public static float WorldToCanvasY(float worldY) => (ViewHalfHeight - worldY) * Canvas.ReferenceResolution.Y / (2 * ViewHalfHeight);

    /// <summary>Canvas reference pixels (from the left) of a world position across.</summary>
    public static float WorldToCanvasX(float worldX) => Canvas.ReferenceResolution.X / 2f + worldX * Canvas.ReferenceResolution.Y / (2 * ViewHalfHeight);

    /// <summary>A world box on the canvas (reference pixels, y from the top).</summary>
    public static Rect WorldToCanvas(Bounds box) => new(
        WorldToCanvasX(box.min.X), WorldToCanvasY(box.max.Y),
        WorldToCanvasX(box.max.X) - WorldToCanvasX(box.min.X), WorldToCanvasY(box.min.Y) - WorldToCanvasY(box.max.Y));

    /// <summary>The round pause button at the right, under the display.</summary>
    private static void BuildPauseButton(Transform canvas, GameScene gameScene)
    {
        // Just under the display panel, above the tallest board, so it never covers either.
        var rect = UiNodes.Create(canvas, PauseButtonName, new Vector2(1f, 0f), new Vector2(-66, 466), new Vector2(92, 92));
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = "icon_pause";
        rect.gameObject.AddComponent<Button>().onClick.AddListener(gameScene.OnPauseButtonPressed);
    }

    public static GameScene Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.orthographicSize = ViewHalfHeight;
        camera.backgroundColor = Engine.Color.FromHex("#2A1B3D");
        camera.backdrop = "background";
        camera.gameObject.AddComponent<CameraShake>();
        scene.MainCamera = camera;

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
        BuildPauseButton(hud.transform, gameScene);
        LevelMoneyWidgets.Build(hud.transform, gameScene, board);
        gameScene.boosterOverlay = BoosterOverlay.Build(hud.transform, WorldToCanvasY(BoardAreaTop), WorldToCanvasY(BoardAreaBottom));
        gameScene.EnsureCanvas();
        BubbleManager.Create(scene);

        board.gameScene = gameScene;
        foreach (var button in board.boosterBar.buttons) button.gameScene = gameScene;
        gameScene.board = board;
        return gameScene;
    }
}
