#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Engine.Assets;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.LevelFlow;

namespace Glimmerfen.Game.Update;

/// <summary>
/// A view template from a bundle: a popup resource's JSON form (content/Popups, "component" usually "Popup"), checked
/// once when read. Copies are built as plain object trees; the scripts wire their buttons. An image sprite written
/// "bundle/asset" is the sprite "asset" of that bundle, loaded through the resource cache when a copy is built; without
/// installed bundles it is the host's sprite "asset", as the scripts' art falls back (plain names are the host's sprites).
/// </summary>
public sealed class ViewTemplate : Asset
{
    public PopupDefinition definition { get; }

    private ViewTemplate(string name, PopupDefinition definition) : base(name) => this.definition = definition;

    /// <summary>The template of a checked definition (a packaged copy of a view).</summary>
    public static ViewTemplate Of(string name, PopupDefinition definition) => new(name, definition);

    /// <summary>The template of a text asset; nothing (with one log line) when it is no valid view.</summary>
    public static ViewTemplate? From(TextAsset? text, string source)
    {
        if (text == null) return null;
        try
        {
            return new ViewTemplate(text.name, PopupResources.Parse(text.Text, source + ":" + text.name));
        }
        catch (PopupResourceException ex)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>A new copy under <paramref name="parent"/>, active, with its bundle sprites resolved.</summary>
    public GameObject Instantiate(Transform parent)
    {
        var root = PopupResources.BuildTree(definition.root, parent);
        var images = new List<Image>();
        Collect(root.transform, images);
        bool installed = AssetBundleManager.IsInstalled();
        foreach (var image in images)
        {
            var named = image.sprite;
            int slash = named?.IndexOf('/') ?? -1;
            if (slash <= 0 || RuntimeTextures.IsRuntimeKey(named)) continue;
            var asset = named![(slash + 1)..];
            image.sprite = installed ? ResourceManager.LoadSprite(named[..slash], asset, false)?.key ?? Image.White : asset;
        }
        return root;
    }

    private static void Collect(Transform node, List<Image> into)
    {
        if (node.gameObject.GetComponent<Image>() is { } image) into.Add(image);
        foreach (var child in node.Children) Collect(child, into);
    }
}
