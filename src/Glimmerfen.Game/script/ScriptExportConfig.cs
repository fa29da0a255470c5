using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Ads;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Script;

/// <summary>
/// What the binding layer shows the scripts: the types whose public members they reach (nothing else of the host
/// is reachable), the member names never shown, and the callback types scripts may implement. The types named in
/// <see cref="Globals"/> are also global tables of their statics and constructors.
/// </summary>
public static class ScriptExportConfig
{
    /// <summary>Editor-only members of the engine's light component in the original design; never exposed.</summary>
    public static readonly string[] BlackList = ["shadowRadius", "shadowAngle", "SetLightDirty"];

    /// <summary>The tweening types, the preference store, particles, UI widgets and the scene model.</summary>
    public static readonly Type[] LuaCallCSharp =
    [
        typeof(Tween), typeof(Tweener), typeof(ValueTween), typeof(Sequence), typeof(TweenManager), typeof(TweenSettings),
        typeof(Ease), typeof(LoopType), typeof(PathType), typeof(UiTweenExtensions), typeof(TransformTweenExtensions), typeof(RendererTweenExtensions),
        typeof(GameObject), typeof(Transform), typeof(Component), typeof(Engine.Scene), typeof(Camera), typeof(ParticleSystem), typeof(SpriteRenderer),
        typeof(Canvas), typeof(CanvasGroup), typeof(RectTransform), typeof(Graphic), typeof(Image), typeof(Text), typeof(Selectable),
        typeof(Button), typeof(Toggle), typeof(Slider), typeof(UiEvent), typeof(UiEvent<bool>), typeof(UiEvent<float>),
        typeof(TextAnchor), typeof(ImageType), typeof(FillOrigin), typeof(Engine.Color), typeof(Vector2), typeof(Vector3), typeof(Rect),
        typeof(PlayerPrefs), typeof(Log),
        typeof(LuaManager), typeof(LuaBehaviour), typeof(RoutineRunner), typeof(LuaDefinition), typeof(ScriptGameData),
        typeof(ScriptBridge), typeof(ScriptBridgeType), typeof(DataBase), typeof(ShopData), typeof(PlayAD), typeof(LoginData), typeof(PassData),
        typeof(RequestBoxData), typeof(EnterGameData), typeof(BubbleData), typeof(LevelData), typeof(RedEnvelopeRewardData),
        typeof(PuzzleMatchManager), typeof(CoinsSystem), typeof(CashCoinsSystem), typeof(LivesSystem), typeof(StarsSystem), typeof(BoosterType),
        typeof(GameplayConstants), typeof(AdManager), typeof(AdShowListener), typeof(AdLoadListener), typeof(QueueAdAdapter), typeof(AdPlacementConfig), typeof(AdType),
        typeof(Config.AdConfig), typeof(TopOnNativePlugin), typeof(SplashPlugin),
        typeof(Device.DeviceUtils), typeof(Device.GamePlugin), typeof(Device.AppUpdatePlugin), typeof(BubbleManager), typeof(UiNodes),
        typeof(Device.AndroidSDKCall), typeof(Device.GetPhotoTools), typeof(Device.PhotoTexture),
        typeof(Transition), typeof(SceneTransition), typeof(SceneRouter), typeof(ProtobufModule), typeof(AsyncLoad), typeof(LoadingType),
        typeof(Config.EvalUtils),
        typeof(Update.AssetBundleUpdateManager), typeof(Update.AssetBundleManager), typeof(Update.ResourceManager), typeof(Update.ViewTemplate), typeof(Constant),
        typeof(Engine.Assets.Asset), typeof(Engine.Assets.Sprite), typeof(Engine.Assets.Texture2D), typeof(Engine.Assets.TextAsset),
        typeof(Engine.Assets.AudioClip), typeof(Engine.Assets.FontAsset),
        typeof(ScrollView), typeof(ScrollDirection), typeof(RectMask2D), typeof(Progress.Lists.ListData), typeof(Progress.Lists.ListItem),
        typeof(Progress.Lists.ListPool), typeof(Progress.Lists.ListManager), typeof(Progress.Lists.SameItemListManager),
        typeof(Progress.Lists.DiffItemSizeListManager), typeof(CoinRecords), typeof(CoinHistoryRows),
    ];

    /// <summary>Callback shapes scripts may implement (any delegate up to four arguments works; these are the ones the UI uses).</summary>
    public static readonly Type[] CSharpCallLua = [typeof(Action), typeof(Action<bool>), typeof(Action<int>), typeof(Action<float>), typeof(Action<string>)];

    /// <summary>The types scripts find as globals of their name.</summary>
    public static readonly Type[] Globals =
    [
        typeof(Ease), typeof(LoopType), typeof(GameObject), typeof(Canvas), typeof(CanvasGroup), typeof(RectTransform), typeof(Image),
        typeof(Text), typeof(Button), typeof(TextAnchor), typeof(ImageType), typeof(FillOrigin), typeof(Vector2), typeof(Vector3),
        typeof(PlayerPrefs), typeof(Log), typeof(LuaManager), typeof(LuaBehaviour), typeof(RoutineRunner), typeof(LuaDefinition),
        typeof(ScriptGameData), typeof(ScriptBridge), typeof(ScriptBridgeType), typeof(PuzzleMatchManager), typeof(BoosterType),
        typeof(GameplayConstants), typeof(AdManager), typeof(QueueAdAdapter), typeof(AdPlacementConfig), typeof(AdType), typeof(TopOnNativePlugin),
        typeof(SplashPlugin), typeof(Device.DeviceUtils), typeof(Device.GamePlugin), typeof(Device.AppUpdatePlugin), typeof(BubbleManager), typeof(UiNodes), typeof(Transition),
        typeof(Device.AndroidSDKCall), typeof(Device.GetPhotoTools), typeof(SceneTransition), typeof(SceneRouter),
        typeof(UiTweenExtensions), typeof(TransformTweenExtensions), typeof(AsyncLoad), typeof(LoadingType), typeof(Config.EvalUtils),
        typeof(Update.AssetBundleUpdateManager), typeof(Update.AssetBundleManager), typeof(Update.ResourceManager), typeof(Constant),
        typeof(ScrollView), typeof(ScrollDirection), typeof(RectMask2D), typeof(Progress.Lists.ListData), typeof(Progress.Lists.ListPool),
        typeof(Progress.Lists.SameItemListManager), typeof(Progress.Lists.DiffItemSizeListManager), typeof(CoinRecords), typeof(CoinHistoryRows),
    ];

    /// <summary>A new sandboxed state with the exports, the globals, the built-in "pb" and print into the log.</summary>
    public static ScriptState CreateState(ScriptLimits limits)
    {
        var state = new ScriptState(LuaCallCSharp, BlackList, limits) { Print = text => Log.Info("[Lua] " + text) };
        state.CallbackError = error => ScriptErrors.Report("callback", error);
        foreach (var type in Globals) state.ExposeType(type);
        state.ExposeType(typeof(Engine.Color), "Color");
        state.RegisterModule("pb", new ProtobufModule());
        return state;
    }
}
