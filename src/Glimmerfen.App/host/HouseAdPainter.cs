#nullable enable
using System.Numerics;
using Glimmerfen.Game.Ads;
using Raylib_cs;

namespace Glimmerfen.App.Host;

/// <summary>
/// Draws the house network's ads over the game: a full-window promotion (another level's board playing itself
/// under its title) with its countdown, skip and close, and the banner strip under the board. While an ad shows
/// it takes the pointer: the scenes below see no press, and a click hits the close, the skip or the promotion.
/// The candies are the game's own sprites; panels, buttons and the countdown have soft edges (<see cref="SoftShapes"/>).
/// Dispose it before the window closes.
/// </summary>
public sealed class HouseAdPainter(Font font, Func<string, Texture2D> sprite) : IDisposable
{
    private static readonly string[] Candies = [.. Art.CandyStyle.All.Select(s => "candy_" + s.Name)];

    private readonly Utf8Texts texts = new();
    private readonly SoftShapes shapes = new();
    private float clock;

    /// <summary>Where the close (or skip) control of an ad sits in a viewport.</summary>
    public static Rectangle CloseRect(Rectangle v) => new(v.X + v.Width * 0.84f, v.Y + v.Width * 0.05f, v.Width * 0.11f, v.Width * 0.11f);

    public static Rectangle SkipRect(Rectangle v) => new(v.X + v.Width * 0.05f, v.Y + v.Width * 0.05f, v.Width * 0.22f, v.Width * 0.09f);

    /// <summary>The banner strip at the bottom; the level leaves that share of the picture to it.</summary>
    public static Rectangle BannerRect(Rectangle v) =>
        new(v.X, v.Y + v.Height * (1f - Game.LevelFlow.GameView.BannerShare), v.Width, v.Height * Game.LevelFlow.GameView.BannerShare);

    /// <summary>Takes this frame's pointer for the ad on screen; true while one shows, so the scenes get no press.</summary>
    public static bool CaptureInput(HouseAdScreen? screen, Rectangle viewport, Vector2 mouse, bool pressed, bool escape)
    {
        var show = screen?.Showing;
        if (show == null) return false;
        if (escape) show.Close();
        else if (pressed)
        {
            if (Raylib.CheckCollisionPointRec(mouse, CloseRect(viewport)) && show.CanClose) show.Close();
            else if (Raylib.CheckCollisionPointRec(mouse, SkipRect(viewport)) && show.CanSkip) show.Close();
            else show.Click();
        }
        return true;
    }

    public void Draw(HouseAdScreen? screen, Rectangle v, float delta)
    {
        if (screen == null) return;
        clock += delta;
        if (screen.Showing is { } show)
        {
            DrawShow(show, v);
            return;
        }
        if (screen.Native is { } native) DrawNative(native, v);
        if (screen.BannerShown && screen.Banner is { } banner) DrawBanner(banner, v);
    }

    private void DrawShow(HouseAdShow show, Rectangle v)
    {
        Raylib.DrawRectangleGradientV((int)v.X, (int)v.Y, (int)v.Width, (int)v.Height, new Raylib_cs.Color(58, 26, 92, 255), new Raylib_cs.Color(18, 10, 40, 255));
        // The card is laid out 100 units wide and 160 high: a short (landscape) frame scales it down and centres it,
        // so the button and the hint stay in the window.
        float u = MathF.Min(v.Width / 100f, v.Height / 160f);
        float cardLeft = v.X + (v.Width - 100 * u) / 2;
        Centered(show.Kind == HouseAdKind.Splash ? "糖果消消乐" : "精彩推荐", v.X + v.Width / 2, v.Y + 16 * u, 7 * u, new Raylib_cs.Color(255, 226, 140, 255));
        var board = new Rectangle(cardLeft + 12 * u, v.Y + 30 * u, 76 * u, 76 * u);
        DrawPlayingBoard(board, show.Promotion.level);
        Centered($"第{show.Promotion.level}关 · {show.Promotion.title}", v.X + v.Width / 2, board.Y + board.Height + 10 * u, 6 * u, Raylib_cs.Color.White);
        var play = new Rectangle(cardLeft + 28 * u, board.Y + board.Height + 22 * u, 44 * u, 12 * u);
        shapes.RoundedRect(play, Radius(play, 0.5f), new Raylib_cs.Color(255, 120, 60, 255));
        Centered("立即挑战", play.X + play.Width / 2, play.Y + play.Height / 2, 5.5f * u, Raylib_cs.Color.White);
        if (show.Kind == HouseAdKind.RewardVideo)
        {
            string hint = show.Completed ? "奖励已获得，点击关闭" : "观看完整视频可获得奖励";
            Centered(hint, v.X + v.Width / 2, play.Y + play.Height + 10 * u, 4.5f * u, new Raylib_cs.Color(230, 220, 255, 255));
        }
        AdMark(new Vector2(v.X + 3 * u, v.Y + v.Height - 7 * u), 4 * u, new Raylib_cs.Color(255, 255, 255, 120));

        var close = CloseRect(v);
        var centre = new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2);
        shapes.Circle(centre, close.Width / 2, new Raylib_cs.Color(0, 0, 0, 150));
        if (show.CanClose) Centered("×", centre.X, centre.Y, close.Width * 0.8f, Raylib_cs.Color.White);
        else
        {
            float left = show.Duration <= 0 ? 0 : 1 - show.Elapsed / show.Duration;
            shapes.Arc(centre, close.Width * 0.4f, close.Width * 0.5f, -90, 360 * left, new Raylib_cs.Color(255, 226, 140, 255));
            Centered(show.SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), centre.X, centre.Y, close.Width * 0.5f, Raylib_cs.Color.White);
        }
        if (show.CanSkip)
        {
            var skip = SkipRect(v);
            shapes.RoundedRect(skip, Radius(skip, 0.5f), new Raylib_cs.Color(0, 0, 0, 150));
            Centered("跳过", skip.X + skip.Width / 2, skip.Y + skip.Height / 2, skip.Height * 0.55f, new Raylib_cs.Color(220, 220, 220, 255));
        }
    }

    // A small board whose candies keep falling in, coloured from the level number so each promotion looks its own.
    private void DrawPlayingBoard(Rectangle r, int level)
    {
        shapes.RoundedRect(r, Radius(r, 0.08f), new Raylib_cs.Color(30, 40, 90, 230));
        const int n = 7;
        float cell = r.Width / n;
        int step = (int)(clock * 3);
        float fall = (clock * 3 - step) * cell;
        for (int y = -1; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int row = y - step;
                int k = (int)((uint)((x * 73856093) ^ (row * 19349663) ^ (level * 83492791)) % Candies.Length);
                float cy = r.Y + (y + 0.5f) * cell + fall;
                if (cy < r.Y + cell * 0.3f || cy > r.Y + r.Height - cell * 0.3f) continue;
                Candy(Candies[k], new Vector2(r.X + (x + 0.5f) * cell, cy), cell * 0.92f);
            }
    }

    private void DrawBanner(HousePromotion promotion, Rectangle v)
    {
        var b = BannerRect(v);
        Raylib.DrawRectangleGradientH((int)b.X, (int)b.Y, (int)b.Width, (int)b.Height, new Raylib_cs.Color(255, 120, 60, 240), new Raylib_cs.Color(170, 60, 200, 240));
        float u = b.Height / 10f;
        for (int i = 0; i < 3; i++)
            Candy(Candies[(i + (int)clock) % Candies.Length], new Vector2(b.X + 6 * u + i * 7 * u, b.Y + b.Height / 2), 6.5f * u);
        texts.Draw(font, $"第{promotion.level}关 {promotion.title} · 等你来玩", new Vector2(b.X + 28 * u, b.Y + b.Height / 2 - 2.2f * u), 4.4f * u, 1, Raylib_cs.Color.White);
        AdMark(new Vector2(b.X + b.Width - 9 * u, b.Y + 1 * u), 2.6f * u, new Raylib_cs.Color(255, 255, 255, 170));
    }

    // The native card over the rectangle the popup gave, placed in the viewport's pixels.
    private void DrawNative(NativePlacement at, Rectangle v)
    {
        if (at.width <= 0 || at.height <= 0) return;
        var r = new Rectangle(v.X + at.left, v.Y + at.top, at.width, at.height);
        // The border runs just outside the card: the card drawn over a larger one of the border's colour.
        const float border = 2;
        float radius = Radius(r, 0.12f);
        var outline = new Rectangle(r.X - border, r.Y - border, r.Width + 2 * border, r.Height + 2 * border);
        shapes.RoundedRect(outline, radius + border, new Raylib_cs.Color(255, 150, 80, 255));
        shapes.RoundedRect(r, radius, new Raylib_cs.Color(255, 248, 236, 255));
        float s = r.Height;
        DrawPlayingBoard(new Rectangle(r.X + s * 0.1f, r.Y + s * 0.1f, s * 0.8f, s * 0.8f), 27);
        texts.Draw(font, "蜂蜜山谷 · 第27关", new Vector2(r.X + s * 1.05f, r.Y + s * 0.2f), s * 0.22f, 1, new Raylib_cs.Color(120, 60, 140, 255));
        texts.Draw(font, "立即挑战", new Vector2(r.X + s * 1.05f, r.Y + s * 0.55f), s * 0.18f, 1, new Raylib_cs.Color(255, 120, 60, 255));
        AdMark(new Vector2(r.X + r.Width - s * 0.3f, r.Y + s * 0.08f), s * 0.15f, new Raylib_cs.Color(160, 160, 160, 255));
    }

    // A candy sprite of the game, <paramref name="size"/> pixels square around its centre.
    private void Candy(string name, Vector2 centre, float size)
    {
        var texture = sprite(name);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
            new Rectangle(centre.X - size / 2, centre.Y - size / 2, size, size), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    // The corner radius raylib's rounded rectangles had for a roundness: a share of half the shorter side.
    private static float Radius(Rectangle r, float roundness) => roundness * MathF.Min(r.Width, r.Height) / 2;

    // The small "AD" mark every ad carries, in the game's font like all other text.
    private void AdMark(Vector2 at, float size, Raylib_cs.Color color) => texts.Draw(font, "AD", at, size, 1, color);

    private void Centered(string text, float cx, float cy, float size, Raylib_cs.Color color)
    {
        var m = texts.Measure(font, text, size, 1);
        texts.Draw(font, text, new Vector2(cx - m.X / 2, cy - m.Y / 2), size, 1, color);
    }

    public void Dispose() => shapes.Dispose();
}
