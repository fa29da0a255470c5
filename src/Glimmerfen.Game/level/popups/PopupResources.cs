// Popup resources: content/Popups/<Name>.json, opened by the path "Popups/<Name>".
//
// {
//   "component": "AlertPopup",        // popup class: Popup or a subclass in the game (short or full name)
//   "openAnimation": true,            // pop in, 0.8 → 1 (default true)
//   "closeAnimation": true,           // shrink and fade out before it goes (default true)
//   "root": NODE                      // the popup's object; the class is attached to it
// }
//
// NODE = {
//   "name": "Box",                    // required; unique among siblings (parts are found by path "Box/Title")
//   "active": true,
//   "rect": {                         // omitted: fill the parent. Reference pixels, y down, pairs are [x, y]
//     "anchor": [0.5, 0.5],           //   sets anchorMin and anchorMax; or give both ("anchorMin": [0, 0], ...)
//     "pivot": [0.5, 0.5], "position": [0, -40], "size": [860, 620]   // missing: centre, centre, 0, 0
//   },
//   "group":  { "alpha": 1, "interactable": true, "blocksRaycasts": true },
//   "image":  { "sprite": "ui_panel", "color": "#FFFFFF", "type": "Sliced", "border": 48, "borderScale": 1.5,
//               "fillAmount": 1, "fillOrigin": "Left", "raycastTarget": true },   // type Simple | Filled | Sliced
//   "text":   { "text": "提示", "size": 64, "color": "#FFF3A0", "align": "MiddleCenter", "outline": "#5A2A7A",
//               "wrap": true, "rich": true, "lineSpacing": 1.2, "raycastTarget": false },
//   "button": { "onClick": "Close", "interactable": true },  // onClick: a [PopupAction] method of the class
//   "children": [ NODE, ... ]         // drawn after (in front of) their parent, in order
// }
//
// Colours are "#RRGGBB" or "#RRGGBBAA". Texts take <size=N> and <color=#RRGGBB> tags. Unknown keys are
// errors. Code reaches the tree through [PopupPart("Box/Title")] fields of the popup class, which the
// builder fills; the check (PopupResources.Validate) reports missing parts, unknown actions and classes.

using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Framework;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Vector2 = System.Numerics.Vector2;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>A popup resource that cannot be read or built, with every problem found.</summary>
public sealed class PopupResourceException(string path, IReadOnlyList<string> problems)
    : Exception($"Popup resource '{path}': " + string.Join("; ", problems))
{
    public string Path { get; } = path;
    public IReadOnlyList<string> Problems { get; } = problems;
}

/// <summary>A popup resource being loaded; done once <see cref="isDone"/> holds, with a definition or an error.</summary>
public sealed class PopupRequest
{
    public bool isDone { get; internal set; }
    public PopupDefinition definition { get; internal set; }
    public string error { get; internal set; }
}

/// <summary>Reads, checks and builds popup resources (format at the top of this file).</summary>
public static class PopupResources
{
    private static readonly JsonSerializerSettings Settings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Error,
        Converters = { new StringEnumConverter() },
    };

    /// <summary>Reads and checks a popup resource; throws <see cref="PopupResourceException"/> when it is missing or broken.</summary>
    public static PopupDefinition Load(string path)
    {
        var json = GameResources.Load(path) ?? throw new PopupResourceException(path, ["no such resource"]);
        // Every level start opens the same popups: a text read before is not parsed and checked again.
        if (parsed.TryGetValue(path, out var known) && known.json == json) return known.definition;
        var definition = Parse(json, path);
        parsed[path] = (json, definition);
        return definition;
    }

    /// <summary>The definitions read so far by any game, with the text each came from; builders only read them, so all threads share them.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string json, PopupDefinition definition)> parsed = new(StringComparer.Ordinal);

    /// <summary>Loads a resource for <see cref="BaseScene.OpenPopup{T}"/>. Loading is synchronous here, so the request is done at once.</summary>
    public static PopupRequest LoadAsync(string path)
    {
        var request = new PopupRequest();
        try { request.definition = Load(path); }
        catch (PopupResourceException ex) { request.error = ex.Message; }
        request.isDone = true;
        return request;
    }

    /// <summary>Reads and checks the text of a popup resource; <paramref name="path"/> names it in messages.</summary>
    public static PopupDefinition Parse(string json, string path)
    {
        PopupDefinition definition;
        try
        {
            definition = JsonConvert.DeserializeObject<PopupDefinition>(json, Settings);
        }
        catch (JsonException ex)
        {
            throw new PopupResourceException(path, [ex.Message]);
        }
        if (definition == null) throw new PopupResourceException(path, ["the file is empty"]);
        var problems = PopupValidator.Check(definition);
        if (problems.Count > 0) throw new PopupResourceException(path, problems);
        return definition;
    }

    /// <summary>Every problem of a popup resource; empty when it builds.</summary>
    public static IReadOnlyList<string> Validate(string path)
    {
        try
        {
            Load(path);
            return [];
        }
        catch (PopupResourceException ex)
        {
            return ex.Problems;
        }
    }

    /// <summary>Builds the popup of a resource under <paramref name="parent"/> (normally a canvas) and returns its root object.</summary>
    public static GameObject Build(string path, Transform parent) => Build(Load(path), parent);

    /// <summary>
    /// Builds a checked definition: the tree, then the popup class on the root with its parts filled and
    /// its buttons wired, so the class's Awake finds everything in place.
    /// </summary>
    public static GameObject Build(PopupDefinition definition, Transform parent)
    {
        var problems = PopupValidator.Check(definition);
        if (problems.Count > 0) throw new PopupResourceException(definition.component ?? "popup", problems);
        var popupClass = PopupClasses.Find(definition.component);
        var popup = (Popup)Activator.CreateInstance(popupClass);
        popup.openAnimation = definition.openAnimation;
        popup.closeAnimation = definition.closeAnimation;
        var root = BuildNode(definition.root, parent, popup, popupClass);
        try
        {
            foreach (var part in PopupClasses.Parts(popupClass)) part.Field.SetValue(popup, PartValue(root.transform, part));
            root.AttachComponent(popup);
        }
        catch
        {
            parent.gameObject.Scene.DestroyImmediate(root);
            throw;
        }
        return root;
    }

    /// <summary>Builds a checked node tree under <paramref name="parent"/> with no popup class (script views wire their own buttons).</summary>
    public static GameObject BuildTree(PopupNode root, Transform parent) => BuildNode(root, parent, null, null);

    private static GameObject BuildNode(PopupNode node, Transform parent, Popup popup, Type popupClass)
    {
        var obj = parent.gameObject.Scene.CreateObject(node.name, parent);
        var rt = obj.AddComponent<RectTransform>();
        ApplyRect(rt, node.rect);
        if (node.group is { } g)
        {
            var group = obj.AddComponent<CanvasGroup>();
            group.alpha = g.alpha;
            group.interactable = g.interactable;
            group.blocksRaycasts = g.blocksRaycasts;
        }
        if (node.image is { } i)
        {
            var image = obj.AddComponent<Image>();
            image.sprite = i.sprite;
            image.color = ColorOr(i.color, Color.White);
            image.type = i.type;
            image.fillAmount = i.fillAmount;
            image.fillOrigin = i.fillOrigin;
            image.sliceBorder = i.border;
            image.sliceScale = i.borderScale;
            image.raycastTarget = i.raycastTarget;
        }
        if (node.text is { } t)
        {
            var text = obj.AddComponent<Text>();
            text.text = t.text ?? "";
            text.fontSize = t.size;
            text.color = ColorOr(t.color, Color.White);
            text.alignment = t.align;
            text.outlineColor = ColorOr(t.outline, Color.Clear);
            text.wrap = t.wrap;
            text.richText = t.rich;
            text.lineSpacing = t.lineSpacing;
            text.raycastTarget = t.raycastTarget;
        }
        if (node.button is { } b)
        {
            var button = obj.AddComponent<Button>();
            button.interactable = b.interactable;
            var action = popupClass == null ? null : PopupClasses.FindAction(popupClass, b.onClick);
            if (action != null) button.onClick.AddListener((Action)Delegate.CreateDelegate(typeof(Action), popup, action));
        }
        if (node.children != null)
            foreach (var child in node.children) BuildNode(child, obj.transform, popup, popupClass);
        if (!node.active) obj.SetActive(false);
        return obj;
    }

    private static void ApplyRect(RectTransform rt, RectSpec spec)
    {
        if (spec == null)
        {
            rt.Stretch();
            return;
        }
        var center = new Vector2(0.5f);
        var anchor = Pair(spec.anchor, center);
        rt.anchorMin = Pair(spec.anchorMin, anchor);
        rt.anchorMax = Pair(spec.anchorMax, anchor);
        rt.pivot = Pair(spec.pivot, center);
        rt.anchoredPosition = Pair(spec.position, Vector2.Zero);
        rt.sizeDelta = Pair(spec.size, Vector2.Zero);
    }

    private static object PartValue(Transform root, PopupClasses.Part part)
    {
        var node = PopupValidator.FindPath(root, part.Path);
        var type = part.Field.FieldType;
        if (type == typeof(GameObject)) return node.gameObject;
        if (type == typeof(Transform)) return node;
        var components = node.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i])) return components[i];
        throw new InvalidOperationException($"part '{part.Path}' has no {type.Name}");
    }

    internal static Vector2 Pair(float[] values, Vector2 fallback) => values == null ? fallback : new Vector2(values[0], values[1]);

    internal static Color ColorOr(string hex, Color fallback) => string.IsNullOrEmpty(hex) ? fallback : Color.FromHex(hex);
}
