using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Board;

// What the player sees and hears of a match beyond the rules: floating scores, flashes, landings, shakes.
public partial class GameBoard
{
    /// <summary>The score a match earned, rising from where it was made; later cascades show bigger numbers.</summary>
    public void FloatScore(Vector3 at, int score, CandyColor? color)
    {
        if (score <= 0 || fxPool == null || gameEnd) return;
        var obj = fxPool.scoreTexts.GetObject();
        var label = obj.GetComponent<TextLabel>();
        label.text = NumberTexts.Of(score);
        label.color = Color.White;
        label.outlineColor = color is { } c ? Color.Lerp(BoardTemplates.CandyTints[(int)c], Color.Black, 0.45f) : BoardTemplates.ScoreOutline;
        float size = 1f + 0.12f * Math.Min(consecutiveCascades, 4);
        var t = obj.transform;
        t.Position = at;
        t.LocalScale = new Vector3(0.4f * size, 0.4f * size, 1);
        t.DOScale(new Vector3(size, size, 1), 0.22f).SetEase(Ease.OutBack).SetRecyclable();
        // A whole-position move rather than DOMoveY: moves are reused once they end, and nothing else moves the label.
        t.DOMove(at + new Vector3(0, 1.1f, 0), 0.85f).SetEase(Ease.OutQuad).SetRecyclable();
        label.DOFade(0f, 0.3f).SetDelay(0.55f).SetRecyclable();
        if (consecutiveCascades > 0) SoundManager.Instance.PlaySound("ComboScore");
    }

    /// <summary>A short burst of light where a special candy is made or goes off.</summary>
    public void Flash(Vector3 at, float size = 2.4f)
    {
        if (fxPool == null) return;
        var obj = fxPool.flashes.GetObject();
        var sprite = obj.GetComponent<SpriteRenderer>();
        sprite.color = Color.White.WithAlpha(0.95f);
        var t = obj.transform;
        t.Position = at;
        t.LocalScale = new Vector3(size * 0.3f, size * 0.3f, 1);
        t.DOScale(new Vector3(size, size, 1), 0.26f).SetEase(Ease.OutQuad).SetRecyclable();
        sprite.DOFade(0f, 0.26f).SetEase(Ease.InQuad).SetRecyclable();
    }

    /// <summary>Colour-bomb combinations shake the view a little, two bombs a little more.</summary>
    public void ShakeView(float strength)
    {
        Scene.MainCamera?.GetComponent<CameraShake>()?.Shake(strength, 0.4f);
        SoundManager.Instance.PlaySound("Rumble");
    }

    private long lastLandingSoundFrame = -1;

    /// <summary>One soft landing sound a frame, however many candies land in it.</summary>
    private void PlayLandingSound()
    {
        long frame = Scene.Clock.frameCount;
        if (frame == lastLandingSoundFrame) return;
        lastLandingSoundFrame = frame;
        SoundManager.Instance.PlaySound("Land");
    }
}
