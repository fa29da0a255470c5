using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>A star of the progress bar.</summary>
public sealed class ProgressStar : Component
{
    public SpriteRenderer image;
    public string onSprite = "ui_star_on";
    public string offSprite = "ui_star_off";

    public void Activate()
    {
        image.sprite = onSprite;
        transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        transform.DOScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
    }

    public void Deactivate() => image.sprite = offSprite;
}

/// <summary>The score bar with its three stars: the fill reaches full at the third threshold.</summary>
public sealed class ProgressBar : Component
{
    public SpriteRenderer progressBarImage;
    public ProgressStar star1Image, star2Image, star3Image;
    public int star1, star2, star3;
    public bool star1Achieved, star2Achieved, star3Achieved;

    public void Fill(int s1, int s2, int s3)
    {
        progressBarImage.fillAmount = 0;
        star1 = s1;
        star2 = s2;
        star3 = s3;
        star1Achieved = star2Achieved = star3Achieved = false;
        star1Image.Deactivate();
        star2Image.Deactivate();
        star3Image.Deactivate();
        PlaceStars();
        UpdateProgressBar(0);
    }

    /// <summary>Moves the fill in steps of one hundredth and lights at most one star per call.</summary>
    public void UpdateProgressBar(int score)
    {
        progressBarImage.fillAmount = star3 <= 0 ? 1f : Math.Clamp(score * 100 / star3 / 100f, 0f, 1f);
        if (!star1Achieved && score >= star1) { star1Achieved = true; Light(star1Image); }
        else if (!star2Achieved && score >= star2) { star2Achieved = true; Light(star2Image); }
        else if (!star3Achieved && score >= star3) { star3Achieved = true; Light(star3Image); }
    }

    private static void Light(ProgressStar star)
    {
        star.Activate();
        SoundManager.Instance.PlaySound("StarProgressBar");
    }

    /// <summary>
    /// Each star sits over the bar where its threshold lies, but never on its neighbour: close thresholds push
    /// the lower stars left until a star's width lies between centres.
    /// </summary>
    private void PlaceStars()
    {
        float width = progressBarImage.size.X;
        float left = progressBarImage.transform.LocalPosition.X - width / 2f;
        float y = progressBarImage.transform.LocalPosition.Y;
        float gap = star1Image.image.size.X * 1.3f;
        float Share(int threshold) => star3 <= 0 ? 1f : Math.Clamp(threshold / (float)star3, 0.08f, 1f);
        float x3 = left + width * Share(star3);
        float x2 = MathF.Min(left + width * Share(star2), x3 - gap);
        float x1 = MathF.Min(left + width * Share(star1), x2 - gap);
        star1Image.transform.LocalPosition = new Vector3(x1, y + 0.1f, 0);
        star2Image.transform.LocalPosition = new Vector3(x2, y + 0.1f, 0);
        star3Image.transform.LocalPosition = new Vector3(x3, y + 0.1f, 0);
    }
}
