using Glimmerfen.Engine.UI;
using Glimmerfen.Engine;
using System.Numerics;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>The won level: its stars, score and goals; next level, replay or exit. Resource: "Popups/WinPopup".</summary>
public sealed class WinPopup : EndGamePopup
{
    public const string StarOn = "ui_star_on";
    public const string StarOff = "ui_star_off";

    [PopupPart("Box/Stars/Star1")] public Image star1;
    [PopupPart("Box/Stars/Star2")] public Image star2;
    [PopupPart("Box/Stars/Star3")] public Image star3;

    /// <summary>The earned stars lit, the others grey.</summary>
    public void SetStars(int stars)
    {
        Image[] all = [star1, star2, star3];
        for (int i = 0; i < all.Length; i++)
        {
            all[i].sprite = i < stars ? StarOn : StarOff;
            all[i].color = i < stars ? Engine.Color.White : Engine.Color.FromHex("#B9A8D0");
        }
    }

    /// <summary>Once the stars and the score are set, the show plays them in.</summary>
    protected override void Start()
    {
        base.Start();
        Image[] all = [star1, star2, star3];
        int stars = all.Count(s => s.sprite == StarOn);
        int score = int.TryParse(scoreText.text, out int shown) ? shown : 0;
        gameObject.AddComponent<WinCelebration>().Begin(all, stars, scoreText, score, transform);
        // The mascot cheers from the box's top left corner, beside the title ribbon.
        if (transform.Find("Box") is { } box) CandyMascot.Build(box, Vector2.Zero, new Vector2(20f, 30f), 0.6f);
    }

    /// <summary>To the map, where the next level's start popup opens: what a player expects after a win.</summary>
    [PopupAction]
    public void NextLevelHandle()
    {
        if (IsClosing || Game == null) return;
        int next = Game.NextLevel();
        Progress.PuzzleMatchManager.Instance.startPopupOnMap = next;
        Leave(next);
    }
}
