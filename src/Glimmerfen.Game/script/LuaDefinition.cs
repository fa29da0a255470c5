using System.Globalization;
using System.Numerics;
using System.Text;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Routines;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Ads;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Script;

/// <summary>
/// Functions the scripts cannot easily express themselves: platform queries, script functions as host
/// callbacks (each calls the function with <c>self</c> first), UI geometry, tweens, protocol files and a few
/// helpers. The engine has no materials: the material tweens act on a sprite renderer, its stand-in.
/// </summary>
public static class LuaDefinition
{
    // ---- Platform queries --------------------------------------------------------------------

    public static bool PLATFORM_ANDROID() => false;
    public static bool PLATFORM_EDITOR() => false;
    public static bool PLATFORM_IOS() => false;
    public static bool PLATFORM_STANDALONE() => true;

    // ---- Script functions as host callbacks --------------------------------------------------

    public static Action<object> GetEventAction(object self, LuaFunctionRef f) => Bound<object>(self, f);
    public static Action<Routine> GetEventAnsyAction(object self, LuaFunctionRef f) => Bound<Routine>(self, f);
    public static Action<float> GetEventActionFloat(object self, LuaFunctionRef f) => Bound<float>(self, f);
    public static Action<int> GetEventActionInt(object self, LuaFunctionRef f) => Bound<int>(self, f);
    public static Action<bool> GetEventActionBoolean(object self, LuaFunctionRef f) => Bound<bool>(self, f);

    /// <summary>Calls f(self, text, param) with the array fixed at creation as one argument.</summary>
    public static Action<string> GetEventActionString(object self, LuaFunctionRef f, object[] param)
    {
        ArgumentNullException.ThrowIfNull(f);
        var list = param == null ? null : f.State.ToTable(param);
        return text => f.Callback(self, text, list);
    }

    private static Action<T> Bound<T>(object self, LuaFunctionRef f)
    {
        ArgumentNullException.ThrowIfNull(f);
        return value => f.Callback(self, value);
    }

    // ---- UI geometry -------------------------------------------------------------------------

    /// <summary>The screen point in the canvas's own coordinates, as (x, y, 0).</summary>
    public static Vector3 ScreenPointToLocalPointInRectangle(Canvas canvas, Vector3 mousePosition)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        Log.Info("ScreenPointToLocalPointInRectangle");
        var point = canvas.ScreenToCanvas(new Vector2(mousePosition.X, mousePosition.Y));
        return new Vector3(point.X, point.Y, 0f);
    }

    /// <summary>The screen point relative to the rectangle's pivot (the UI has no cameras of its own; the camera is unused).</summary>
    public static Vector2 ScreenPointToLocalPointInRectangle(RectTransform transform, Vector2 position, Camera pressEventCamera)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var canvas = transform.gameObject.GetComponentInParentCanvas();
        if (canvas == null) return Vector2.Zero;
        var rect = transform.canvasRect;
        var pivot = new Vector2(rect.x + rect.width * transform.pivot.X, rect.y + rect.height * transform.pivot.Y);
        return canvas.ScreenToCanvas(position) - pivot;
    }

    /// <summary>Whether the conversion above can be made: the rectangle lies on a canvas.</summary>
    public static bool JudgeScreenPointToLocalPointInRectangle(RectTransform transform, Vector2 position, Camera pressEventCamera) =>
        transform?.gameObject.GetComponentInParentCanvas() != null;

    private static Canvas GetComponentInParentCanvas(this GameObject obj) => UiLayout.FindCanvas(obj.transform);

    // ---- Tweens and effects ------------------------------------------------------------------

    /// <summary>Counts <paramref name="text"/> from <paramref name="numberForm"/> to <paramref name="numberForm"/> + <paramref name="change"/>, showing whole numbers only.</summary>
    public static Tween NumberChange(Text text, float numberForm, float change, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        float value = numberForm;
        text.text = Whole(value);
        var tween = text.gameObject.Scene.Tweens.To(() => value, v =>
        {
            value = v;
            text.text = Whole(v);
        }, numberForm + change, duration);
        return tween;
    }

    private static string Whole(float value) => ((long)Math.Floor(value + 1e-4f)).ToString(CultureInfo.InvariantCulture);

    public static Tween MaterialTweenColor(SpriteRenderer material, Color color, float duration) => material.DOColor(color, duration);
    public static Tween MaterialTweenFade(SpriteRenderer material, float endValue, float duration) => material.DOFade(endValue, duration);

    public static Tween GraphicTweenColor(Graphic graphic, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var from = graphic.color;
        return graphic.gameObject.Scene.Tweens.To(() => 0f, t => graphic.color = Color.Lerp(from, color, t), 1f, duration);
    }

    public static Tween GraphicTweenFade(Graphic graphic, float endValue, float duration) => graphic.DOFade(endValue, duration);

    public static float GetParticleStartSize(ParticleSystem particleSystem) => particleSystem?.minSize ?? 0f;

    public static void SetParticleStartSize(ParticleSystem particleSystem, float size)
    {
        ArgumentNullException.ThrowIfNull(particleSystem);
        particleSystem.minSize = size;
        particleSystem.maxSize = size;
    }

    // ---- Data and misc -----------------------------------------------------------------------

    /// <summary>The unscrambled text of a protocol file of the script folder, for the "pb" module.</summary>
    public static string GetProtoFile(string protoPath)
    {
        ArgumentNullException.ThrowIfNull(protoPath);
        var path = LuaManager.Instance.ScriptRoot + Path.GetFileName(protoPath);
        return Encoding.UTF8.GetString(LuaEncryption.Decrypt(path));
    }

    /// <summary>The first result of f(self, Key), as text.</summary>
    public static string GetInternationalText(object self, LuaFunctionRef f, string Key)
    {
        ArgumentNullException.ThrowIfNull(f);
        return f.Invoke(self, Key) switch
        {
            null => "",
            string s => s,
            IFormattable v => v.ToString(null, CultureInfo.InvariantCulture),
            var other => other.ToString(),
        };
    }

    public static bool StringContains(string A, string B) => A != null && B != null && A.Contains(B, StringComparison.Ordinal);

    public static List<string> GetStringList() => [];

    /// <summary>An empty placement list for the scripts to fill and hand to <see cref="QueueAdAdapter.init"/>.</summary>
    public static List<AdPlacementConfig> GetAdConfigList() => [];

    public static AdShowListener GetADListener() => new();

    /// <summary>The pending scene change is done: the transition stops loading and counts as shown.</summary>
    public static void SetSceneLoadComplete() => Transition.SetSuccessShow();
}
