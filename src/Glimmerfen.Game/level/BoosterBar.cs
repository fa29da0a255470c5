using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Color = Glimmerfen.Engine.Color;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>The in-level booster buttons under the board: one per booster the level allows, with its stock.</summary>
public sealed class BoosterBar : Component
{
    public readonly List<GameObject> buttons = new();
    private readonly List<TextLabel> amounts = new();

    public static string BoosterSprite(BoosterType type) => "booster_" + type.ToString().ToLowerInvariant();
    public static string StockKey(BoosterType type) => "num_boosters_" + (int)type;

    protected override void Awake()
    {
        var types = Enum.GetValues<BoosterType>();
        for (int i = 0; i < types.Length; i++)
        {
            var button = Scene.CreateObject("BoosterButton" + types[i], transform);
            button.transform.LocalPosition = new Vector3((i - 1.5f) * 3.2f, 0, 0);
            var back = button.AddComponent<SpriteRenderer>();
            back.sprite = "ui_button";
            back.size = new Vector2(2.6f, 2.6f);
            back.sortingOrder = 40;
            var icon = Scene.CreateObject("Icon", button.transform).AddComponent<SpriteRenderer>();
            icon.sprite = BoosterSprite(types[i]);
            icon.size = new Vector2(1.9f, 1.9f);
            icon.sortingOrder = 41;
            var badge = Scene.CreateObject("Badge", button.transform);
            badge.transform.LocalPosition = new Vector3(0.95f, -0.95f, 0);
            var badgeBack = badge.AddComponent<SpriteRenderer>();
            badgeBack.sprite = "ui_badge";
            badgeBack.size = new Vector2(1.0f, 1.0f);
            badgeBack.sortingOrder = 42;
            var amount = Scene.CreateObject("Amount", badge.transform).AddComponent<TextLabel>();
            amount.fontSize = 0.62f;
            amount.sortingOrder = 43;
            amount.color = Color.White;
            buttons.Add(button);
            amounts.Add(amount);
        }
    }

    /// <summary>Shows the buttons of the boosters the level allows, with the player's stock.</summary>
    public void SetData(Level level)
    {
        var types = Enum.GetValues<BoosterType>();
        for (int i = 0; i < types.Length; i++)
        {
            bool allowed = level.availableBoosters.TryGetValue(types[i], out var on) && on;
            buttons[i].SetActive(allowed);
            if (allowed) amounts[i].text = PlayerPrefs.GetInt(StockKey(types[i]), 0).ToString();
        }
    }
}
