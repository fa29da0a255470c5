#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Update;

namespace Glimmerfen.Game.Progress.Lists;

/// <summary>A loaded entry template: makes copies of itself under a parent.</summary>
public sealed class ListTemplate(string path, Func<Transform, GameObject> copy)
{
    public string Path { get; } = path;

    public GameObject Copy(Transform parent) => copy(parent);
}

/// <summary>Where list entry templates come from; the pool loads each path once, through <see cref="Load"/> only.</summary>
public static class ListTemplates
{
    /// <summary>
    /// The template of a resource path such as "Lists/CoinRecord" (a folder, "/", a name): the view of the installed
    /// bundles (bundle "lists", through the resource cache, so a patch changes the entries), else the packaged copy.
    /// Loaded synchronously: the pool makes entries while a list is placed.
    /// </summary>
    public static ListTemplate Load(string path)
    {
        var template = ResourceManager.LoadViewTemplate(path) ?? FromViewResource(path);
        return new ListTemplate(path, template.Instantiate);
    }

    /// <summary>
    /// The packaged copy of a view (content/Lists/CoinRecord.json, in the popup form: component "Popup", no open or
    /// close animation), read and checked once; its bundle sprites draw the host's pictures of the same names.
    /// </summary>
    public static ViewTemplate FromViewResource(string path) => ViewTemplate.Of(path, PopupResources.Load(path));
}
