#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Device.Plugins;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Ads;

/// <summary>Where a native ad goes on screen, in pixels from the top-left corner.</summary>
public readonly record struct NativePlacement(int width, int height, int top, int left)
{
    /// <summary>
    /// The placement over a rectangle of <paramref name="width"/> × <paramref name="height"/> canvas units centred at
    /// screen pixel (<paramref name="x"/>, <paramref name="y"/>), y counted upwards from the bottom edge, shrunk by
    /// <paramref name="bound"/> and moved in by it. The left edge is the centre less half the width.
    /// </summary>
    public static NativePlacement OverRect(float x, float y, float width, float height, float scaleFactor, float screenHeight, int bound)
    {
        int w = (int)MathF.Floor(width * scaleFactor);
        int h = (int)MathF.Floor(height * scaleFactor);
        int top = (int)MathF.Floor(screenHeight - y - h / 2);
        int left = (int)MathF.Floor(x - w / 2);
        return new NativePlacement(w - bound, h - bound, top + bound, left + bound);
    }
}

/// <summary>Native ads placed over a rectangle of the interface, through the native ad plugin.</summary>
public sealed class TopOnNativePlugin : Singleton<TopOnNativePlugin>
{
    public PluginClass? nativePlugin;
    public PluginObject? nativeInstance;
    public bool isInit;
    public bool isADReady;

    public static TopOnNativePlugin GetInstance()
    {
        var plugin = Instance;
        if (plugin.nativePlugin == null)
        {
            plugin.nativePlugin = FrameworkServices.Current.Plugins.Class(PluginNames.TopOnNative);
            plugin.nativeInstance = plugin.nativePlugin.CallStatic<PluginObject>("getInstance");
        }
        return plugin;
    }

    public void InitSDK(string appid, string appKey, string nativeId)
    {
        nativeInstance?.Call("Init", appid, appKey, nativeId);
        nativeInstance?.Call("IsNativeReady", new TopOnNativeListener(GameContext.Current.Post));
        isInit = true;
    }

    public void ShowNativeBySize(int width, int height, int top, int left, int style, string position)
    {
        nativeInstance?.Call("LoadNativeADAutoShow", width, height, top, left, style, position);
        Log.Info("TopOnNativePlugin ShowNative");
    }

    public void ShowNativeByRect(RectTransform rect, int bound, int style, string position, Canvas? canvas)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!isInit)
        {
            Log.Info("TopOnNativePlugin NOT INIT");
            return;
        }
        canvas ??= UiLayout.FindCanvas(rect.transform);
        float scale = canvas?.scaleFactor ?? 1f;
        var area = rect.canvasRect;
        float screenHeight = GameContext.Current.ScreenSize.Y;
        // The canvas runs downwards from the top; the placement counts y upwards from the bottom, as a camera projects.
        float x = (area.x + area.width / 2) * scale;
        float y = screenHeight - (area.y + area.height / 2) * scale;
        var at = NativePlacement.OverRect(x, y, area.width, area.height, scale, screenHeight, bound);
        ShowNativeBySize(at.width, at.height, at.top, at.left, style, position);
    }

    public void LoadNative(string position)
    {
        nativeInstance?.Call("LoadNativeAD", position);
        Log.Info("TopOnNativePlugin LoadNative");
    }

    public void HideNative()
    {
        if (!isInit)
        {
            Log.Info("TopOnNativePlugin NOT INIT");
            return;
        }
        DestroyNative();
        LoadNative("");
    }

    public void DestroyNative()
    {
        nativeInstance?.Call("DestroyNative");
        isADReady = false;
    }

    public bool IsAdReady() => isADReady;

    public void ReceiveLoadCallBack(bool isSuccess)
    {
        isADReady = isSuccess;
        Log.Info(isSuccess ? "原生广告加载成功！" : "原生广告加载失败！");
    }
}

/// <summary>Hears the native plugin's load reports on its thread and hands them to the main thread.</summary>
public sealed class TopOnNativeListener(Action<Action> post) : PluginProxy(PluginNames.TopOnNativeListener)
{
    public void onNativeLoadOver(bool isSuccessed) => post(() => TopOnNativePlugin.Instance.ReceiveLoadCallBack(isSuccessed));
}
