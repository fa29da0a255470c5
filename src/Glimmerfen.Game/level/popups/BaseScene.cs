using System.Collections;
using Glimmerfen.Engine;
using Glimmerfen.Engine.Tweens;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// Base of every scene that shows popups. Popups open from resources ("Popups/AlertPopup") under
/// <see cref="canvas"/>, each over its own darkening panel; <see cref="currentPopups"/> and
/// <see cref="currentPanels"/> hold them, the front one on top.
/// </summary>
public class BaseScene : Component
{
    public const string PanelName = "Panel";
    public const float PanelOpacity = 0.7f;
    public const float PanelFadeSeconds = 0.2f;

    /// <summary>The scene's root canvas; popups are built under it. Created on first use when not set.</summary>
    public Canvas canvas;
    /// <summary>Open popups, the front one on top.</summary>
    public readonly Stack<GameObject> currentPopups = new();
    /// <summary>The darkening panel of each open popup, in the same order.</summary>
    public readonly Stack<GameObject> currentPanels = new();

    public bool HasOpenPopup => currentPopups.Count > 0;

    public Canvas EnsureCanvas()
    {
        if (canvas != null) return canvas;
        canvas = Canvas.Create(Scene, "Canvas");
        canvas.gameObject.AddComponent<Device.CanvasFix>();
        return canvas;
    }

    /// <summary>
    /// Opens the popup resource <paramref name="popupName"/>. Resources load at once here, yet the popup
    /// appears in the next frame, as it would after an asynchronous load: the load is checked once per frame
    /// from then on. It then builds the "Panel" (full-screen black, fading from transparent to 0.7 in 0.2 s)
    /// and the popup in front of it, sets the popup's <see cref="Popup.parentScene"/>, passes its component to
    /// <paramref name="onOpened"/> and pushes both. A resource that is missing or broken opens nothing and is
    /// logged. <paramref name="darkenBackground"/> is accepted for callers' sake: every popup gets its panel.
    /// </summary>
    public void OpenPopup<T>(string popupName, Action<T> onOpened = null, bool darkenBackground = true) where T : Popup =>
        StartRoutine(OpenWhenLoaded(popupName, onOpened));

    private IEnumerator OpenWhenLoaded<T>(string popupName, Action<T> onOpened) where T : Popup
    {
        var request = PopupResources.LoadAsync(popupName);
        do yield return null;
        while (!request.isDone);
        if (request.error != null)
        {
            Log.Error($"Popup '{popupName}' cannot open: {request.error}");
            yield break;
        }
        var parent = EnsureCanvas().transform;
        var panel = CreatePanel(parent);
        currentPanels.Push(panel.gameObject);
        panel.DOFade(PanelOpacity, PanelFadeSeconds).SetUpdate(true);

        GameObject popupObject;
        try
        {
            popupObject = PopupResources.Build(request.definition, parent);
        }
        catch (Exception ex)
        {
            // A popup class that fails while it wakes leaves no dark panel behind.
            currentPanels.Pop();
            Scene.Destroy(panel.gameObject);
            Log.Exception(ex, $"Building popup '{popupName}'");
            yield break;
        }
        var popup = popupObject.GetComponent<Popup>();
        popup.parentScene = this;
        if (onOpened != null)
        {
            var typed = popupObject.GetComponent<T>();
            if (typed == null) Log.Error($"Popup '{popupName}' is a {popup.GetType().Name}, not a {typeof(T).Name}.");
            else
            {
                try { onOpened(typed); }
                catch (Exception ex) { Log.Exception(ex, $"Opening popup '{popupName}'"); }
            }
        }
        currentPopups.Push(popupObject);
    }

    private static Image CreatePanel(Transform parent)
    {
        var panel = UiNodes.Create(parent, PanelName).gameObject.AddComponent<Image>();
        panel.sprite = Image.White;
        panel.color = Color.Black.WithAlpha(0f);
        return panel;
    }

    /// <summary>Closes the front popup the way its own <see cref="Popup.Close"/> does.</summary>
    public void CloseCurrentPopup()
    {
        if (currentPopups.Count == 0) return;
        var top = currentPopups.Peek();
        var popup = top != null && !top.IsDestroyed ? top.GetComponent<Popup>() : null;
        if (popup != null) popup.Close();
        else ClosePopup();
    }

    /// <summary>Takes the front popup off the stack, and fades its panel out (0.2 s) and destroys it.</summary>
    public void ClosePopup()
    {
        if (currentPopups.Count == 0) return;
        currentPopups.Pop();
        if (currentPanels.Count > 0) FadeOutPanel(currentPanels.Pop());
    }

    /// <summary>
    /// Takes this popup and its own panel off the stacks. A popup that closes while another lies in front
    /// of it (one closing itself on a timer, say) leaves the front one and its panel in place.
    /// </summary>
    public void ClosePopup(Popup popup)
    {
        if (currentPopups.Count == 0) return;
        if (currentPopups.Peek() == popup.gameObject)
        {
            ClosePopup();
            return;
        }
        var popups = currentPopups.ToArray();
        int depth = Array.IndexOf(popups, popup.gameObject);
        if (depth < 0) return;
        var panels = currentPanels.ToArray();
        Rebuild(currentPopups, popups, depth);
        if (depth < panels.Length)
        {
            Rebuild(currentPanels, panels, depth);
            FadeOutPanel(panels[depth]);
        }
    }

    /// <summary>Refills a stack from its top-first copy without the entry at <paramref name="skip"/>.</summary>
    private static void Rebuild(Stack<GameObject> stack, GameObject[] topFirst, int skip)
    {
        stack.Clear();
        for (int i = topFirst.Length - 1; i >= 0; i--)
            if (i != skip) stack.Push(topFirst[i]);
    }

    private void FadeOutPanel(GameObject panel)
    {
        if (panel == null || panel.IsDestroyed) return;
        var image = panel.GetComponent<Image>();
        Scene.Tweens.KillAll(panel);
        // A panel on its way out no longer keeps the pointer from the game.
        if (image != null) image.raycastTarget = false;
        if (image == null)
        {
            Scene.Destroy(panel);
            return;
        }
        image.DOFade(0f, PanelFadeSeconds).SetUpdate(true).OnComplete(() => Scene.Destroy(panel));
    }
}
