#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.LevelFlow;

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
    /// <summary>The template of a resource path such as "Lists/CoinRecord" (a folder, "/", a name).</summary>
    public static ListTemplate Load(string path) => FromViewResource(path);

    /// <summary>
    /// A view resource in the popup form (content/Lists/CoinRecord.json: component "Popup", no open or close
    /// animation), read and checked once and built anew for every copy, the way popups are.
    /// </summary>
    public static ListTemplate FromViewResource(string path)
    {
        var definition = PopupResources.Load(path);
        return new ListTemplate(path, parent => PopupResources.Build(definition, parent));
    }
}
