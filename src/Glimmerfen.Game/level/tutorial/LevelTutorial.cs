#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The first-time lessons of a level, once play has begun. On level 1 a hand shows the first swap while
/// everything but its two candies is dimmed and closed to touches, until the player makes it. On a level
/// that brings something new (a blocker, an overlay, fruit, special candies, boosters) one screen shows it with
/// its picture. Each lesson is had once per player, done or skipped alike, and never holds up a later play.
/// </summary>
public sealed class LevelTutorial : Component
{
    public const int CanvasOrder = -5;
    public const int MostLessonsOnOneScreen = 3;
    private const float HandSize = 170f;
    private const float HandCycle = 1.6f;

    public GameScene? game;
    private Canvas? canvas;
    private bool begun;

    /// <summary>The swap being shown (cells), with the hand that shows it; null when no guide runs.</summary>
    public GameObject? Guide { get; private set; }
    public (int x, int y, int otherX, int otherY) GuidedSwap { get; private set; }
    private RectTransform? hand;
    private Vector2 handFrom, handTo;
    private float handClock;

    /// <summary>The screen of new things, while it shows; and the lessons it shows.</summary>
    public GameObject? Intro { get; private set; }
    public IReadOnlyList<FeatureLesson> IntroLessons { get; private set; } = [];

    protected override void Update()
    {
        if (game == null || !game.gameStarted) return;
        if (!begun)
        {
            begun = true;
            if (GameContext.Current.ShowsTutorials) Begin();
        }
        if (Guide != null)
        {
            // The swap has been made (or the level has moved past it): the lesson is learnt.
            if (game.board.currentlySwapping || game.gameFinished) FinishGuide();
            else MoveHand();
        }
    }

    private void Begin()
    {
        var board = game!.board;
        if (board.level.id == 1 && !TutorialProgress.Seen(TutorialProgress.FirstSwap))
        {
            if (board.possibleSwaps.Count > 0) ShowGuide(board, board.possibleSwaps[0]);
            // The first level is the swap's alone: its new things wait for the next.
            return;
        }
        var lessons = FeatureLessons.New(board.level);
        if (lessons.Count > 0) ShowIntro(lessons.Take(MostLessonsOnOneScreen).ToList());
    }

    private const float CaptionHeight = 90f;

    /// <summary>The tutorial canvas's size in reference pixels: the screen's, as the display's canvas has it.</summary>
    private Vector2 CanvasSize => game?.view?.CanvasSize ?? Canvas.ReferenceResolution;

    private Transform Root() => (canvas ??= Canvas.Create(Scene, "TutorialCanvas", CanvasOrder)).transform;

    private void ShowGuide(GameBoard board, GameBoard.Swap swap)
    {
        var a = swap.tileA.GetComponent<Tile>()!;
        var b = swap.tileB.GetComponent<Tile>()!;
        GuidedSwap = (a.x, a.y, b.x, b.y);
        var root = UiNodes.Create(Root(), "SwapGuide");
        Guide = root.gameObject;
        var ca = CellOnCanvas(game!.view, board, a.x, a.y);
        var cb = CellOnCanvas(game.view, board, b.x, b.y);
        var hole = new Rect(MathF.Min(ca.x, cb.x), MathF.Min(ca.y, cb.y), MathF.Max(ca.xMax, cb.xMax) - MathF.Min(ca.x, cb.x), MathF.Max(ca.yMax, cb.yMax) - MathF.Min(ca.y, cb.y));
        var full = CanvasSize;
        // Four bands dim all around the two candies and keep touches off the rest of the board.
        Band(root.transform, new Rect(0, 0, full.X, hole.y));
        Band(root.transform, new Rect(0, hole.yMax, full.X, full.Y - hole.yMax));
        Band(root.transform, new Rect(0, hole.y, hole.x, hole.height));
        Band(root.transform, new Rect(hole.xMax, hole.y, full.X - hole.xMax, hole.height));
        // Above the board, not just above the two candies: a pair lower down would put the line over the rows above it.
        // A short picture brings the display down close to the board; the caption then takes the middle of the gap.
        float boardTop = MathF.Min(CellOnCanvas(game.view, board, 0, 0).y, CellOnCanvas(game.view, board, 0, board.level.height - 1).y);
        float captionTop = boardTop - 170f, displayBottom = game.view.DisplayBottomOnCanvas;
        if (captionTop < displayBottom) captionTop = (displayBottom + boardTop - CaptionHeight) / 2f;
        var caption = Label(root.transform, "Caption", "交换两个糖果，三个连成一线就能消除！", new Rect(40, captionTop, full.X - 80, CaptionHeight), 50);
        caption.outlineColor = Color.FromHex("#5A2A7A");
        handFrom = new Vector2(ca.x + ca.width / 2f, ca.y + ca.height / 2f);
        handTo = new Vector2(cb.x + cb.width / 2f, cb.y + cb.height / 2f);
        hand = Picture(root.transform, "Hand", "ui_hand", new Rect(0, 0, HandSize, HandSize)).rectTransform;
        SkipButton(root.transform, FinishGuide);
        MoveHand();
    }

    private static Rect CellOnCanvas(GameView view, GameBoard board, int x, int y)
    {
        var p = board.tilePositions[x + y * board.level.width];
        return view.WorldToCanvas(new Bounds(new Vector2(p.X, p.Y), new Vector2(board.tileW, board.tileH)));
    }

    /// <summary>The hand presses the first candy, drags it onto the second, lifts, and starts over.</summary>
    private void MoveHand()
    {
        if (hand == null) return;
        handClock = (handClock + Time.unscaledDeltaTime) % HandCycle;
        float t = handClock / HandCycle;
        float drag = Math.Clamp((t - 0.2f) / 0.45f, 0f, 1f);
        drag = drag * drag * (3f - 2f * drag);
        var at = Vector2.Lerp(handFrom, handTo, drag);
        // The fingertip is at the picture's upper left quarter: the picture hangs below and right of the point.
        float press = t < 0.2f ? 1f - t / 0.2f * 0.12f : t > 0.75f ? 1f : 0.88f;
        hand.anchoredPosition = new Vector2(at.X + HandSize * 0.3f - CanvasSize.X / 2f, at.Y + HandSize * 0.35f);
        hand.sizeDelta = new Vector2(HandSize * press);
        var image = hand.GetComponent<Image>()!;
        image.color = image.color.WithAlpha(t > 0.85f ? 1f - (t - 0.85f) / 0.15f : MathF.Min(1f, t / 0.08f));
    }

    /// <summary>Ends the swap lesson, made or skipped: it counts as had.</summary>
    public void FinishGuide()
    {
        TutorialProgress.MarkSeen(TutorialProgress.FirstSwap);
        if (Guide != null) Scene.Destroy(Guide);
        Guide = null;
        hand = null;
    }

    private void ShowIntro(List<FeatureLesson> lessons)
    {
        IntroLessons = lessons;
        var root = UiNodes.Create(Root(), "NewThings");
        Intro = root.gameObject;
        var full = CanvasSize;
        Band(root.transform, new Rect(0, 0, full.X, full.Y));
        float rowHeight = 250f, height = 420f + rowHeight * lessons.Count;
        float top = (full.Y - height) / 2f;
        var panel = Picture(root.transform, "Panel", "ui_popup_panel", new Rect(90, top, full.X - 180, height));
        panel.type = ImageType.Sliced;
        panel.sliceBorder = 96;
        Picture(root.transform, "Ribbon", "ui_title_ribbon", new Rect(180, top - 70, full.X - 360, 180));
        var title = Label(root.transform, "Title", "新元素！", new Rect(240, top - 50, full.X - 480, 110), 68);
        title.color = Color.FromHex("#FFF6B0");
        title.outlineColor = Color.FromHex("#6A1E7E");
        for (int i = 0; i < lessons.Count; i++)
        {
            float y = top + 170 + i * rowHeight;
            var cell = Picture(root.transform, "Cell", "cell_light", new Rect(150, y, 200, 200));
            cell.color = Color.FromHex("#E9DDF7");
            Picture(root.transform, "Picture", lessons[i].Sprite, new Rect(165, y + 15, 170, 170));
            var name = Label(root.transform, "Name", lessons[i].Name, new Rect(390, y + 10, full.X - 520, 80), 56);
            name.color = Color.FromHex("#7A3E9A");
            name.alignment = TextAnchor.MiddleLeft;
            var text = Label(root.transform, "Text", lessons[i].Text, new Rect(390, y + 90, full.X - 520, 110), 38);
            text.color = Color.FromHex("#5A4A70");
            text.alignment = TextAnchor.UpperLeft;
            text.wrap = true;
        }
        Button(root.transform, "Ok", "知道了", "ui_button_green", new Rect(260, top + height - 200, full.X - 520, 140), FinishIntro);
    }

    /// <summary>Closes the screen of new things; they count as had.</summary>
    public void FinishIntro()
    {
        foreach (var lesson in IntroLessons) TutorialProgress.MarkSeen(lesson.Id);
        if (Intro != null) Scene.Destroy(Intro);
        Intro = null;
    }

    private void SkipButton(Transform parent, Action skip) =>
        Button(parent, "Skip", "跳过", "ui_button_blue", new Rect(CanvasSize.X - 250, 1470, 200, 96), skip, 44);

    private void Button(Transform parent, string name, string caption, string sprite, Rect at, Action onClick, float size = 60)
    {
        var image = Picture(parent, name, sprite, at);
        image.type = ImageType.Sliced;
        image.sliceBorder = 48;
        image.raycastTarget = true;
        var label = UiNodes.Create(image.transform, "Label").gameObject.AddComponent<Text>();
        label.text = caption;
        label.fontSize = size;
        label.color = Color.White;
        label.outlineColor = Color.FromHex("#2A2060");
        label.raycastTarget = false;
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
    }

    private Image Band(Transform parent, Rect r)
    {
        var image = Picture(parent, "Dim", null, r);
        image.color = Color.FromHex("#12081FB8");
        // The dim catches touches, so only what it leaves open can be played.
        image.raycastTarget = true;
        return image;
    }

    private Image Picture(Transform parent, string name, string? sprite, Rect r)
    {
        var rect = UiNodes.Create(parent, name, new Vector2(0.5f, 0f),
            new Vector2(r.x + r.width / 2f - CanvasSize.X / 2f, r.y + r.height / 2f), new Vector2(MathF.Max(0, r.width), MathF.Max(0, r.height)));
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = false;
        return image;
    }

    private Text Label(Transform parent, string name, string caption, Rect r, float size)
    {
        var rect = UiNodes.Create(parent, name, new Vector2(0.5f, 0f),
            new Vector2(r.x + r.width / 2f - CanvasSize.X / 2f, r.y + r.height / 2f), new Vector2(r.width, r.height));
        var text = rect.gameObject.AddComponent<Text>();
        text.text = caption;
        text.fontSize = size;
        text.color = Color.White;
        text.wrap = false;
        text.raycastTarget = false;
        return text;
    }
}
