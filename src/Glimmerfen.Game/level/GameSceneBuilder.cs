using System.Numerics;
using Glimmerfen.Engine;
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

    public static GameScene Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.orthographicSize = ViewHalfHeight;
        camera.backgroundColor = Engine.Color.FromHex("#2A1B3D");
        scene.MainCamera = camera;

        var background = scene.CreateObject("Background").AddComponent<SpriteRenderer>();
        background.sprite = "background";
        background.size = new Vector2(ViewHalfHeight * 2 * 9 / 16f, ViewHalfHeight * 2);
        background.sortingOrder = -100;

        scene.CreateObject("Timers").AddComponent<Framework.DelayManagerDriver>();

        var root = scene.CreateObject("GameScene");
        var gameScene = root.AddComponent<GameScene>();

        var boardObj = scene.CreateObject("GameBoard", root.transform);
        var board = boardObj.AddComponent<GameBoard>();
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

        var banner = scene.CreateObject("EndBanner", root.transform);
        banner.transform.LocalPosition = new Vector3(0, BoardCenterY, 0);
        var bannerText = banner.AddComponent<TextLabel>();
        bannerText.fontSize = 2.2f;
        bannerText.color = Engine.Color.FromHex("#FFF3A0");
        bannerText.outlineColor = Engine.Color.FromHex("#8C2A6A");
        bannerText.sortingOrder = 80;
        banner.SetActive(false);
        gameScene.endBanner = bannerText;

        var notice = scene.CreateObject("Notice", root.transform);
        notice.transform.LocalPosition = new Vector3(0, 7.0f, 0);
        var noticeText = notice.AddComponent<TextLabel>();
        noticeText.fontSize = 0.8f;
        noticeText.color = Engine.Color.White;
        noticeText.outlineColor = Engine.Color.FromHex("#5A2A7A");
        noticeText.sortingOrder = 80;
        notice.SetActive(false);
        gameScene.notice = noticeText;

        board.gameScene = gameScene;
        foreach (var button in board.boosterBar.buttons) button.gameScene = gameScene;
        gameScene.board = board;
        return gameScene;
    }
}
