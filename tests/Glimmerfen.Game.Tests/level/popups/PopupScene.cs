using System.Numerics;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Tests.Popups;

/// <summary>A scene with a popup host on a 1080 × 1920 canvas, stepped in frames of 1/64 s so times add up exactly.</summary>
internal sealed class PopupScene
{
    public const float Frame = 1f / 64f;

    public readonly Scene Scene = new("Popups");
    public readonly BaseScene Host;

    public PopupScene()
    {
        Host = Scene.CreateObject("Host").AddComponent<BaseScene>();
        Host.EnsureCanvas();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Frame);
    }

    public void Run(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Opens a popup and steps until it is built.</summary>
    public T Open<T>(string path) where T : Popup
    {
        T opened = null;
        Host.OpenPopup<T>(path, p => opened = p);
        Step();
        return opened;
    }

    /// <summary>Presses and releases the pointer on the centre of an element, as drawn.</summary>
    public void Tap(Component element)
    {
        var r = element.GetComponent<RectTransform>().canvasRect;
        Scene.Input.Feed(r.center, true);
        Step();
        Scene.Input.Feed(r.center, false);
        Step();
    }

    public static float PanelAlpha(GameObject panel) => panel.GetComponent<Image>().color.a;
}
