/*
 * ShowReward fills the popup's text and image from a reward type, and for a booster also adds the
 * amount to the player's stored count. Showing and crediting are one step, so each call with a
 * booster reward credits it again.
 */
using System.Globalization;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// Shows what the reward box gave: a booster (credited here) or gold (shown only). Resource:
/// "Popups/GetRewardPopup".
/// </summary>
public sealed class GetRewardPopup : Popup
{
    public const string ResourcePath = "Popups/GetRewardPopup";
    public const int GoldReward = 1;
    public const int BoosterReward = 2;

    [PopupPart("Box/Amount")] public Text amountText;
    [PopupPart("Box/Reward")] public Image rewardImg;

    public string LollipopSprite = "booster_lollipop";
    public string BombSprite = "booster_bomb";
    public string SwitchSprite = "booster_switch";
    public string ColorBombSprite = "booster_colorbomb";
    public string GoldSprite = "icon_coin";

    /// <param name="rewardType">2 a booster, 1 gold; anything else shows nothing.</param>
    /// <param name="rewardParams">The booster kind (0 … 3) of a booster reward.</param>
    /// <param name="rewardNum">How many.</param>
    public void ShowReward(int rewardType, int rewardParams, int rewardNum)
    {
        string count = rewardNum.ToString(CultureInfo.InvariantCulture);
        switch (rewardType)
        {
            case BoosterReward:
                // The cast does not check the range; the same number selects the storage key, the
                // displayed name and the sprite.
                var type = (BoosterType)rewardParams;
                string key = ProgressPrefsKeys.NumBoosters(type);
                // Adds to the stored count rather than replacing it: with 2 stored and a reward of
                // 3, 5 is written while the label reads "+3".
                PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key) + rewardNum);
                amountText.text = PuzzleMatchManager.GetRewardName(type) + "\n+" + count;
                rewardImg.sprite = BoosterSprite(rewardParams);
                // A kind outside 0 to 3 has no sprite, so the image is switched off instead of
                // being drawn without one.
                rewardImg.enabled = rewardImg.sprite != null;
                break;
            // Changes no stored balance; crediting the gold is left to the caller.
            case GoldReward:
                rewardImg.sprite = GoldSprite;
                amountText.text = "金币\n+" + count;
                break;
        }
    }

    private string BoosterSprite(int type) => type switch
    {
        0 => LollipopSprite,
        1 => BombSprite,
        2 => SwitchSprite,
        3 => ColorBombSprite,
        _ => null,
    };
}
