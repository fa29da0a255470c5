#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Device;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// Lays the level out in whatever view the camera's screen rule gives: the display hangs from the view's top,
/// the booster bar stands on the banner strip at the bottom (the banner takes <see cref="BannerShare"/> of the
/// screen while a level plays, and the bar's badges stay clear of it), and the camera slides so that the board,
/// which stays where it was built, sits in the middle of the band between them. The background covers the view,
/// and the display's widgets on the canvas follow the world. Runs whenever the camera takes a new size.
/// </summary>
public sealed class GameView : Component
{
    /// <summary>Share of the screen's height the banner strip takes at the bottom.</summary>
    public const float BannerShare = 0.048f;
    /// <summary>World units from the view's top to the display panel's middle and to its lower edge.</summary>
    public const float DisplayCentre = 2.9f, DisplayBottom = 5.28f;
    /// <summary>World units from the view's top to the pause button's middle, when it stands over the board.</summary>
    public const float PauseCentre = 6.2133f;
    /// <summary>The booster bar's half height down to its badges' lower edge, and up to its buttons' top.</summary>
    public const float BarBelow = 1.45f, BarAbove = 1.3f;
    /// <summary>Clearance between the badges and the banner, and around the board.</summary>
    public const float Gap = 0.15f;
    /// <summary>The widest board's half width (nine columns of the fixed pitch).</summary>
    public const float WidestBoardHalfWidth = 9 * Board.GameBoard.FixedPitch / 2f;
    /// <summary>The design's world units per canvas reference pixel: 25.6 units span the 1920 pixels.</summary>
    private const float DesignPixelsPerUnit = 1920f / (2f * GameSceneBuilder.ViewHalfHeight);

    public Camera? view;
    public Canvas? hud;
    public Transform? display;
    public Transform? boosterBar;
    public SpriteRenderer? background;
    public RectTransform? pauseButton;
    /// <summary>Canvas widgets placed from the top in design pixels (their x stays, their height follows the world).</summary>
    public readonly List<(RectTransform rect, float designY)> topWidgets = new();

    public float Top { get; private set; }
    public float Bottom { get; private set; }
    /// <summary>The band the board is centred in (world units).</summary>
    public float BandTop { get; private set; }
    public float BandBottom { get; private set; }

    /// <summary>Places the camera and the world around the board at <paramref name="boardCentreY"/>.</summary>
    public void Layout(float boardCentreY)
    {
        if (view == null) return;
        var screen = ScreenMetrics.Size;
        if (hud != null) hud.pixelSize = screen;
        float half = view.orthographicSize;
        float banner = BannerShare * 2f * half;
        float bottomReserve = banner + Gap + BarBelow + BarAbove + Gap;
        // On a wide view the pause button stands beside the widest board, so the board may rise to the display.
        float topReserve = PauseBesideBoard() ? DisplayBottom + Gap : PauseCentre + PauseHalfHeight() + Gap;
        // On a grid of 1/64 unit: cell centres keep exact screen positions (and round trips through the screen).
        float cameraY = MathF.Round((boardCentreY - (bottomReserve - topReserve) / 2f) * 64f) / 64f;
        var at = view.transform.Position;
        view.transform.Position = at with { Y = cameraY };
        Top = cameraY + half;
        Bottom = cameraY - half;
        BandTop = Top - topReserve;
        BandBottom = Bottom + bottomReserve;
        if (display != null) display.Position = display.Position with { Y = Top - DisplayCentre };
        if (boosterBar != null) boosterBar.Position = boosterBar.Position with { Y = Bottom + banner + Gap + BarBelow };
        if (background != null) Cover(background, cameraY);
        PlaceWidgets();
    }

    /// <summary>Canvas reference pixels per world unit.</summary>
    public float CanvasPixelsPerUnit => CanvasSize.Y / (2f * (view?.orthographicSize ?? GameSceneBuilder.ViewHalfHeight));

    public Vector2 CanvasSize => hud?.size ?? Canvas.ReferenceResolution;

    /// <summary>Canvas reference pixels (from the top) of a world height.</summary>
    public float WorldToCanvasY(float worldY) => CanvasSize.Y / 2f - (worldY - CameraY) * CanvasPixelsPerUnit;

    /// <summary>Canvas reference pixels (from the left) of a world position across.</summary>
    public float WorldToCanvasX(float worldX) => CanvasSize.X / 2f + (worldX - (view?.transform.Position.X ?? 0f)) * CanvasPixelsPerUnit;

    public Vector2 WorldToCanvas(Vector3 world) => new(WorldToCanvasX(world.X), WorldToCanvasY(world.Y));

    /// <summary>A world box on the canvas (reference pixels, y from the top).</summary>
    public Rect WorldToCanvas(Bounds box) => new(
        WorldToCanvasX(box.min.X), WorldToCanvasY(box.max.Y),
        (box.max.X - box.min.X) * CanvasPixelsPerUnit, (box.max.Y - box.min.Y) * CanvasPixelsPerUnit);

    /// <summary>Canvas pixels from the top to the display panel's lower edge.</summary>
    public float DisplayBottomOnCanvas => DisplayBottom * CanvasPixelsPerUnit;

    private float CameraY => view?.transform.Position.Y ?? 0f;

    private float PauseHalfHeight() => (pauseButton?.sizeDelta.Y ?? 0f) / 2f / CanvasPixelsPerUnit;

    private bool PauseBesideBoard()
    {
        if (view == null || pauseButton == null) return false;
        float fromRight = (-pauseButton.anchoredPosition.X + pauseButton.sizeDelta.X / 2f) / CanvasPixelsPerUnit;
        return view.HalfWidth - fromRight > WidestBoardHalfWidth + Gap;
    }

    private void PlaceWidgets()
    {
        float scale = CanvasPixelsPerUnit / DesignPixelsPerUnit;
        if (pauseButton != null) pauseButton.anchoredPosition = pauseButton.anchoredPosition with { Y = PauseCentre * CanvasPixelsPerUnit };
        foreach (var (rect, designY) in topWidgets) rect.anchoredPosition = rect.anchoredPosition with { Y = designY * scale };
    }

    private void Cover(SpriteRenderer sprite, float cameraY)
    {
        const float w = GameSceneBuilder.ViewHalfHeight * 2f * 9f / 16f, h = GameSceneBuilder.ViewHalfHeight * 2f;
        float scale = MathF.Max(1f, MathF.Max(2f * view!.HalfWidth / w, 2f * view.orthographicSize / h));
        sprite.size = new Vector2(w, h) * scale;
        sprite.transform.Position = sprite.transform.Position with { Y = cameraY };
    }
}
