using Glimmerfen.Game.Ads;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Rewards;

namespace Glimmerfen.App.Host;

/// <summary>
/// `--popup KIND`: opens one popup of a level (or the update prompt) as soon as play has started, for screenshots
/// and for judging the layout by eye. The end popups show as they would, native card included, but record
/// nothing: no stars, no unlock, no life taken.
/// </summary>
public sealed class PopupPreview
{
    public static readonly string[] Kinds = ["buy-booster", "win", "lose", "continue", "update", "update-forced"];

    private readonly string kind;
    private bool done;

    private PopupPreview(string kind) => this.kind = kind;

    public static void Start(string kind) => UpdateManager.Instance!.update += new PopupPreview(kind).Tick;

    private void Tick()
    {
        if (done) return;
        if (kind.StartsWith("update", StringComparison.Ordinal))
        {
            done = true;
            UpdatePrompt.Offer(new IosUpdateConfig { updateOn = true, newVersion = "99.0", forceUpdate = kind == "update-forced", updateURL = "https://example.invalid/glimmerfen" });
            return;
        }
        var game = GameContext.Current.Framework.ActiveScene()?.Roots
            .Select(r => r.GetComponent<GameScene>()).FirstOrDefault(g => g != null);
        if (game == null || !game.gameStarted || game.HasOpenPopup || HouseAdScreen.Instance?.Showing != null) return;
        done = true;
        EnsureAds();
        int level = Game.Progress.PuzzleMatchManager.Instance.lastSelectedFakerLevel;
        switch (kind)
        {
            case "buy-booster":
                var button = game.board.boosterBar.buttons.First(b => b.gameObject.activeInHierarchy);
                game.OpenPopup<BuyBoostersPopup>(BuyBoostersPopup.ResourcePath, popup => popup.SetBooster(button));
                break;
            case "win":
                game.OpenPopup<WinPopup>(GameScene.WinPopupPath, popup =>
                {
                    popup.SetStars(3);
                    popup.SetLevel(level);
                    popup.SetScore(4200);
                    popup.SetGoals(game.gameUi);
                });
                break;
            case "lose":
                game.OpenPopup<LosePopup>(GameScene.LosePopupPath, popup =>
                {
                    popup.SetLevel(level);
                    popup.SetScore(1300);
                    popup.SetGoals(game.gameUi);
                });
                break;
            case "continue":
                game.OpenNoMovesOrTimePopup();
                break;
        }
    }

    // A level opened straight from the command line has no served configuration yet: the packaged house network serves the native card.
    private static void EnsureAds()
    {
        if (AdManager.Instance is not { } ads || ads.adAdapterInstance != null) return;
        var served = GameConfigManager.Instance?.Applied;
        ads.InitAd(served?.adConfigs is { Count: > 0 } configs ? configs : [AdPreview.PackagedHouse()], served ?? new CandyConfig());
    }
}
