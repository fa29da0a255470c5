/*
 * Builds a world-space row of booster buttons once and then fits it to each level. Awake creates a
 * button for each booster type and keeps it in a list; SetData later hides, spaces and restocks
 * those same buttons, so it needs the list filled first. The stock comes from PlayerPrefs under a
 * key that GameScene and BuyBoosterButton also read. Presses are handled elsewhere: GameScene
 * finds the button under the pointer by its collider.
 */
using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Rewards;
using Color = Glimmerfen.Engine.Color;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>The in-level booster buttons under the board: one per booster the level allows, with its stock.</summary>
public sealed class BoosterBar : Component
{
    public readonly List<BuyBoosterButton> buttons = new();
    /// <summary>World units between the centres of neighbouring buttons.</summary>
    public const float Pitch = 3.2f;

    /// <summary>
    /// Built from the enum name, so ColorBomb gives "booster_colorbomb"; renaming a member changes
    /// the sprite asked for.
    /// </summary>
    public static string BoosterSprite(BoosterType type) => "booster_" + type.ToString().ToLowerInvariant();
    /// <summary>
    /// Built from the enum's number, so renumbering members would attach saved stocks to other
    /// boosters.
    /// </summary>
    public static string StockKey(BoosterType type) => "num_boosters_" + (int)type;

    protected override void Awake()
    {
        var types = Enum.GetValues<BoosterType>();
        for (int i = 0; i < types.Length; i++)
        {
            var obj = Scene.CreateObject("BoosterButton" + types[i], transform);
            // A provisional place, which SetData replaces for the buttons it shows.
            obj.transform.LocalPosition = new Vector3((i - 1.5f) * Pitch, 0, 0);
            var back = obj.AddComponent<SpriteRenderer>();
            back.sprite = "ui_button";
            back.size = new Vector2(2.6f, 2.6f);
            back.sortingOrder = 40;
            // The collider sits on the same object as the BuyBoosterButton, because GameScene
            // looks for that component on the collider it hits.
            obj.AddComponent<BoxCollider2D>().size = new Vector2(2.6f, 2.6f);
            var icon = Scene.CreateObject("Icon", obj.transform).AddComponent<SpriteRenderer>();
            icon.sprite = BoosterSprite(types[i]);
            icon.size = new Vector2(1.9f, 1.9f);
            icon.sortingOrder = 41;
            var badge = Scene.CreateObject("Badge", obj.transform);
            badge.transform.LocalPosition = new Vector3(0.95f, -0.95f, 0);
            var badgeBack = badge.AddComponent<SpriteRenderer>();
            badgeBack.sprite = "ui_badge";
            badgeBack.size = new Vector2(1.0f, 1.0f);
            badgeBack.sortingOrder = 42;
            var amount = Scene.CreateObject("Amount", badge.transform).AddComponent<TextLabel>();
            amount.fontSize = 0.62f;
            amount.sortingOrder = 43;
            amount.color = Color.White;
            var button = obj.AddComponent<BuyBoosterButton>();
            button.boosterType = types[i];
            button.amountBadge = badge;
            button.moreBadge = MoreBadge(obj.transform);
            button.amountText = amount;
            buttons.Add(button);
        }
    }

    /// <summary>The green "+" that tells more of a booster can be had, where the stock badge sits.</summary>
    private GameObject MoreBadge(Transform button)
    {
        var more = Scene.CreateObject("More", button);
        more.transform.LocalPosition = new Vector3(0.95f, -0.95f, 0);
        var back = more.AddComponent<SpriteRenderer>();
        back.sprite = "ui_badge_more";
        back.size = new Vector2(1.0f, 1.0f);
        // Shares its layers with the stock badge, as UpdateAmount shows just one of the two.
        back.sortingOrder = 42;
        var plus = Scene.CreateObject("Plus", more.transform).AddComponent<TextLabel>();
        plus.text = "+";
        plus.fontSize = 0.86f;
        plus.sortingOrder = 43;
        plus.color = Color.White;
        plus.outlineColor = Color.FromHex("#1E6B2A");
        more.SetActive(false);
        return more;
    }

    /// <summary>Shows the buttons of the boosters the level allows, centred as a row, with the player's stock.</summary>
    public void SetData(Level level)
    {
        // Counted in a pass of its own, since centring needs the total before the first button is
        // placed.
        int shown = 0;
        foreach (var button in buttons)
            if (Allowed(level, button)) shown++;
        int index = 0;
        foreach (var button in buttons)
        {
            bool allowed = Allowed(level, button);
            button.gameObject.SetActive(allowed);
            if (!allowed) continue;
            // The index advances for shown buttons only, so hidden ones leave no gap. Two shown
            // stand at -1.6 and 1.6, three at -3.2, 0 and 3.2. Dividing by 2f keeps the half step
            // for even counts.
            button.transform.LocalPosition = new Vector3((index++ - (shown - 1) / 2f) * Pitch, 0, 0);
            button.UpdateAmount(PlayerPrefs.GetInt(StockKey(button.boosterType), 0));
        }
    }

    /// <summary>
    /// A booster missing from the level's table counts as not allowed.
    /// </summary>
    private static bool Allowed(Level level, BuyBoosterButton button) =>
        level.availableBoosters.TryGetValue(button.boosterType, out var on) && on;

    /// <summary>
    /// Null when no button has that type, as before Awake has run.
    /// </summary>
    public BuyBoosterButton ButtonFor(BoosterType type) => buttons.Find(b => b.boosterType == type);
}
