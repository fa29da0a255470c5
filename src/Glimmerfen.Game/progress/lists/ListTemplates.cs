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

/// <summary>
/// Where list entry templates come from; the pool loads each path once through <see cref="Load"/>. Today a path
/// ("Lists/RankRow") names a view resource in the popup form (content/Lists/RankRow.json, component "Popup", no
/// open animation), read and built the way the popups are.
/// </summary>
public static class ListTemplates
{
    public static ListTemplate Load(string path)
    {
        var definition = PopupResources.Load(path);
        return new ListTemplate(path, parent => PopupResources.Build(definition, parent));
    }
}
