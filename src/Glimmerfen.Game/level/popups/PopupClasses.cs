using System.Reflection;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// The popup classes a resource may name: <see cref="Popup"/> and its concrete subclasses in the game's
/// own assembly, by short or full name. Nothing else is ever looked up from a resource, so a file cannot
/// make the game create an arbitrary type. Also lists each class's bindable actions and parts.
/// </summary>
public static class PopupClasses
{
    public sealed record Part(FieldInfo Field, string Path);

    private static readonly Lazy<Dictionary<string, Type>> byName = new(Scan);

    /// <summary>The popup class of that name, or null.</summary>
    public static Type Find(string name) =>
        name != null && byName.Value.TryGetValue(name, out var type) ? type : null;

    /// <summary>Short names of every popup class, sorted.</summary>
    public static IEnumerable<string> Names =>
        byName.Value.Values.Distinct().Select(t => t.Name).Order(StringComparer.Ordinal);

    /// <summary>The methods of the class marked <see cref="PopupActionAttribute"/>: public, instance, no parameters, no result.</summary>
    public static MethodInfo FindAction(Type popupClass, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var method = popupClass.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return method != null && method.ReturnType == typeof(void) && method.IsDefined(typeof(PopupActionAttribute), inherit: true) ? method : null;
    }

    public static IEnumerable<string> ActionNames(Type popupClass) =>
        popupClass.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.GetParameters().Length == 0 && m.ReturnType == typeof(void) && m.IsDefined(typeof(PopupActionAttribute), true))
            .Select(m => m.Name).Distinct().Order(StringComparer.Ordinal);

    /// <summary>The fields marked <see cref="PopupPartAttribute"/>, the base classes' included.</summary>
    public static IReadOnlyList<Part> Parts(Type popupClass)
    {
        var parts = new List<Part>();
        for (var t = popupClass; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (field.GetCustomAttribute<PopupPartAttribute>() is { } part) parts.Add(new Part(field, part.Path));
        return parts;
    }

    /// <summary>Whether a part field can be filled: an object, its transform or rectangle, or a UI component the resource can declare.</summary>
    public static bool IsBindable(Type fieldType) =>
        fieldType == typeof(GameObject) || fieldType == typeof(Transform) || fieldType == typeof(RectTransform)
        || typeof(Graphic).IsAssignableFrom(fieldType) || typeof(Selectable).IsAssignableFrom(fieldType) || fieldType == typeof(CanvasGroup);

    private static Dictionary<string, Type> Scan()
    {
        var types = typeof(Popup).Assembly.GetTypes()
            .Where(t => typeof(Popup).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) != null)
            .ToList();
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in types) map[type.FullName!] = type;
        // Short names only where they are unambiguous.
        foreach (var group in types.GroupBy(t => t.Name).Where(g => g.Count() == 1)) map.TryAdd(group.Key, group.Single());
        return map;
    }
}
