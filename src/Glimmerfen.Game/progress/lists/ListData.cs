#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Lua;

namespace Glimmerfen.Game.Progress.Lists;

/// <summary>
/// One entry of a script-built list: which template shows it (<see cref="loadPath"/>), its extent along the scroll
/// direction (<see cref="length"/>) and across it (<see cref="otherLength"/>, the grid's column step), and the
/// script callback that fills the placed object's parts (<see cref="LuaBlindUI"/>, given the script's list table).
/// </summary>
public sealed class ListData
{
    public float length;
    public float otherLength;
    public string loadPath;
    /// <summary>Position in the list, set when the entry is added and renumbered when an earlier one goes.</summary>
    public int index;
    /// <summary>The object showing this entry now, or null while it is not placed.</summary>
    public GameObject? listObj;
    public Action<LuaTableRef?>? LuaBlindUI;

    // The item showing this entry; its part cache serves as the entry's, so rebinding never allocates.
    internal ListItem? item;

    public ListData(string loadPath, float length) : this(loadPath, length, 0f) { }

    public ListData(string loadPath, float length, float otherLength)
    {
        this.loadPath = loadPath ?? "";
        this.length = length;
        this.otherLength = otherLength;
    }

    /// <summary>Name → part of the placed object, filled by <see cref="AddUIToDic"/> and emptied at every bind.</summary>
    public IReadOnlyDictionary<string, object> UIDic => item?.parts ?? NoParts;

    private static readonly Dictionary<string, object> NoParts = new();

    /// <summary>
    /// The component named <paramref name="typeName"/> ("GameObject" for the object itself) of the placed object
    /// (<paramref name="path"/> "") or of its descendant at the slash path; cached under <paramref name="name"/>.
    /// Null while the entry is not placed, or when the part or the component is missing.
    /// </summary>
    public object? AddUIToDic(string name, string typeName, string path)
    {
        if (item == null || listObj == null) return null;
        var node = ListParts.Find(listObj.transform, path);
        var part = node == null ? null : ListParts.Component(node, typeName);
        if (part != null) item.parts[name] = part;
        return part;
    }

    /// <summary>The part cached under <paramref name="name"/>, or null.</summary>
    public object? GetUI(string name) => item != null && item.parts.TryGetValue(name, out var part) ? part : null;
}

/// <summary>Finds the parts of an entry object without allocating, so filling a row costs nothing once warm.</summary>
internal static class ListParts
{
    public static Transform? Find(Transform root, string? path)
    {
        var node = root;
        var rest = (path ?? "").AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            var children = node.Children;
            for (int i = 0; i < children.Count; i++)
                if (part.SequenceEqual(children[i].name)) { next = children[i]; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    public static object? Component(Transform node, string typeName)
    {
        if (typeName == "GameObject") return node.gameObject;
        if (typeName == "Transform") return node;
        var components = node.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].GetType().Name == typeName) return components[i];
        return null;
    }
}
