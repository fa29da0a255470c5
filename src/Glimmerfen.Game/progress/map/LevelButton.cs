using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Progress.Map;

/// <summary>
/// A numbered level button of a map artwork: current (shining, blue number), played (pink number and its
/// stars) or locked (a grey number and a small padlock). A press opens the level's start popup, or the lives popup without lives.
/// </summary>
public sealed class LevelButton : Component
{
    /// <summary>Numbers above this replay a randomly bound real level.</summary>
    public const int FakerAbove = 180;
    public const string NoSuchLevelText = "This level does not exist.";

    public int numLevel;
    public string currentButtonSprite = "level_button_current";
    public string playedButtonSprite = "level_button_played";
    public string lockedButtonSprite = "level_button_locked";
    public string yellowStarSprite = "map_star_on";
    public string greyStarSprite = "map_star_off";
    public Image buttonImage;
    public Text numLevelTextBlue;
    public Text numLevelTextPink;
    public Text numLevelTextLocked;
    public Image star1;
    public Image star2;
    public Image star3;
    public GameObject shineAnimation;
    public bool isFaker;

    /// <summary>The newest unlocked level; an absent or 0 value means level 1.</summary>
    public static int NextLevel
    {
        get
        {
            int n = PlayerPrefs.GetInt(ProgressPrefsKeys.NextLevel);
            return n == 0 ? 1 : n;
        }
    }

    /// <summary>How many stars a played button lights for a stored value: 2 → two, 1 → one, anything else → three.</summary>
    public static int StarsShown(int stored) => stored switch { 2 => 2, 1 => 1, _ => 3 };

    public void CheckSelfState()
    {
        int n = NextLevel;
        string number = numLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        numLevelTextBlue.text = number;
        numLevelTextPink.text = number;
        if (numLevelTextLocked != null) numLevelTextLocked.text = number;
        shineAnimation.SetActive(false);
        numLevelTextBlue.gameObject.SetActive(false);
        numLevelTextPink.gameObject.SetActive(false);
        numLevelTextLocked?.gameObject.SetActive(false);
        star1.gameObject.SetActive(false);
        star2.gameObject.SetActive(false);
        star3.gameObject.SetActive(false);
        if (numLevel == n)
        {
            buttonImage.sprite = currentButtonSprite;
            shineAnimation.SetActive(true);
            numLevelTextBlue.gameObject.SetActive(true);
        }
        else if (numLevel > n)
        {
            buttonImage.sprite = lockedButtonSprite;
            numLevelTextLocked?.gameObject.SetActive(true);
        }
        else
        {
            buttonImage.sprite = playedButtonSprite;
            numLevelTextPink.gameObject.SetActive(true);
            int lit = StarsShown(PlayerPrefs.GetInt(ProgressPrefsKeys.LevelStars(numLevel)));
            var stars = new[] { star1, star2, star3 };
            for (int i = 0; i < stars.Length; i++)
            {
                stars[i].gameObject.SetActive(true);
                stars[i].sprite = i < lit ? yellowStarSprite : greyStarSprite;
            }
        }
    }

    /// <summary>The stars lit on this button (0 when they are hidden).</summary>
    public int LitStars
    {
        get
        {
            int lit = 0;
            foreach (var star in new[] { star1, star2, star3 })
                if (star.gameObject.ActiveSelf && star.sprite == yellowStarSprite) lit++;
            return lit;
        }
    }

    public bool IsLocked => buttonImage.sprite == lockedButtonSprite;

    public void OnButtonPressed()
    {
        if (IsLocked) return;
        var sceneObject = Scene.Find(LevelScene.ObjectName);
        var levelScene = sceneObject?.GetComponent<LevelScene>();
        if (levelScene == null) return;
        // A press that became a drag of the map is no tap.
        if (MapList.Instance?.map is { Dragged: true }) return;
        if (levelScene.HasOpenPopup) return;
        if (PlayerPrefs.GetInt(ProgressPrefsKeys.NumLives) <= 0)
        {
            levelScene.OpenPopup<BuyLivesPopup>(GameScene.BuyLivesPopupPath);
            return;
        }
        if (isFaker)
        {
            levelScene.OpenPopup<StartGamePopup>(StartGamePopup.ResourcePath, p => p.LoadLevelData(numLevel, true));
            return;
        }
        if (GameResources.Load("Levels/" + numLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)) == null)
        {
            levelScene.OpenPopup<AlertPopup>(AlertPopup.ResourcePath, p => p.SetText(NoSuchLevelText));
            return;
        }
        levelScene.OpenPopup<StartGamePopup>(StartGamePopup.ResourcePath, p => p.LoadLevelData(numLevel, false));
    }
}
