#nullable enable
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The win popup's show: the earned stars fly in one by one, each with its chime, while the score counts up,
/// and confetti bursts over the box. Only a picture: the stars and the score were stored before it starts,
/// and its draws come from the cosmetic stream.
/// </summary>
public sealed class WinCelebration : Component
{
    public const float StartDelay = 0.35f;
    public const float StarSeconds = 0.38f;
    public const float StarGap = 0.42f;
    public const float CountSeconds = 1.3f;
    private const float TickGap = 0.08f;
    private const int ConfettiPieces = 46;
    private const float ConfettiSeconds = 2.4f;
    /// <summary>Canvas pixels from the top where the confetti bursts: about the stars of the box.</summary>
    private const float BurstHeight = 640f;

    private Image[] stars = [];
    private Vector2[] starHomes = [];
    private Vector2[] starSizes = [];
    private int earned;
    private Text? score;
    private int finalScore;
    private float clock;
    private float lastTick = -1f;
    private int landed;
    private readonly List<Piece> confetti = new();

    private sealed class Piece
    {
        public required RectTransform rect;
        public required Image image;
        public Vector2 position, velocity, size;
        public float phase, spin;
    }

    /// <summary>Starts the show for <paramref name="earnedStars"/> of the stars and a score counted up to <paramref name="total"/>.</summary>
    public void Begin(Image[] starImages, int earnedStars, Text scoreText, int total, Transform confettiParent)
    {
        stars = starImages;
        earned = Math.Clamp(earnedStars, 0, stars.Length);
        starHomes = stars.Select(s => s.rectTransform!.anchoredPosition).ToArray();
        starSizes = stars.Select(s => s.rectTransform!.sizeDelta).ToArray();
        for (int i = 0; i < earned; i++) stars[i].color = stars[i].color.WithAlpha(0f);
        score = scoreText;
        finalScore = total;
        score.text = "0";
        Burst(confettiParent);
    }

    /// <summary>Everything as it ends: every earned star in place, the whole score.</summary>
    public bool Finished => clock >= StartDelay + Math.Max(earned * StarGap + StarSeconds, CountSeconds) && confetti.Count == 0;

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        clock += dt;
        for (int i = 0; i < earned; i++) PlaceStar(i, (clock - StartDelay - i * StarGap) / StarSeconds);
        CountScore((clock - StartDelay) / CountSeconds);
        MoveConfetti(dt);
    }

    private void PlaceStar(int i, float t)
    {
        var image = stars[i];
        var rect = image.rectTransform!;
        if (t <= 0f) return;
        if (t >= 1f)
        {
            rect.anchoredPosition = starHomes[i];
            rect.sizeDelta = starSizes[i];
            image.color = image.color.WithAlpha(1f);
            if (i >= landed)
            {
                landed = i + 1;
                SoundManager.Instance.PlaySound("StarPop");
            }
            return;
        }
        // From high above, big, easing in with a little overshoot.
        float e = EaseOutBack(t);
        rect.anchoredPosition = starHomes[i] + new Vector2(0, -420f) * (1f - e);
        rect.sizeDelta = starSizes[i] * (2.2f - 1.2f * e);
        image.color = image.color.WithAlpha(MathF.Min(1f, t * 2.5f));
    }

    private void CountScore(float t)
    {
        if (score == null || t <= 0f) return;
        if (t >= 1f)
        {
            score.text = finalScore.ToString();
            return;
        }
        score.text = ((int)(finalScore * (1f - (1f - t) * (1f - t)))).ToString();
        if (clock - lastTick >= TickGap)
        {
            lastTick = clock;
            SoundManager.Instance.PlaySound("ScoreTick");
        }
    }

    private void Burst(Transform parent)
    {
        var random = GameRandom.Cosmetic;
        for (int i = 0; i < ConfettiPieces; i++)
        {
            var rect = UiNodes.Create(parent, "Confetti", new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
            var image = rect.gameObject.AddComponent<Image>();
            image.sprite = "fx_confetti";
            image.raycastTarget = false;
            var tint = BoardTemplates.CandyTints[random.Range(0, BoardTemplates.CandyTints.Length)];
            image.color = tint;
            float angle = random.Range(-2.6f, -0.55f);
            float speed = random.Range(700f, 1500f);
            confetti.Add(new Piece
            {
                rect = rect,
                image = image,
                position = new Vector2(random.Range(-160f, 160f), BurstHeight),
                velocity = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed),
                size = new Vector2(random.Range(18f, 30f), random.Range(28f, 44f)),
                phase = random.Range(0f, MathF.Tau),
                spin = random.Range(6f, 14f),
            });
        }
        SoundManager.Instance.PlaySound("Confetti");
    }

    private void MoveConfetti(float dt)
    {
        if (confetti.Count == 0) return;
        float age = clock;
        float fade = Math.Clamp((ConfettiSeconds - age) / 0.5f, 0f, 1f);
        for (int i = confetti.Count - 1; i >= 0; i--)
        {
            var p = confetti[i];
            if (age >= ConfettiSeconds)
            {
                Scene.Destroy(p.rect.gameObject);
                confetti.RemoveAt(i);
                continue;
            }
            // Paper: gravity, strong drag, and a flutter read as the piece turning over.
            p.velocity.Y += 1500f * dt;
            p.velocity *= MathF.Exp(-2.2f * dt);
            p.position += p.velocity * dt;
            p.phase += p.spin * dt;
            p.rect.anchoredPosition = p.position + new Vector2(MathF.Sin(p.phase * 0.5f) * 24f, 0);
            p.rect.sizeDelta = new Vector2(p.size.X * MathF.Abs(MathF.Cos(p.phase)) + 4f, p.size.Y);
            p.image.color = p.image.color.WithAlpha(fade);
        }
    }

    private static float EaseOutBack(float t)
    {
        const float c = 1.6f;
        float u = t - 1f;
        return 1f + (c + 1f) * u * u * u + c * u * u;
    }
}
