/*
 * Collects every problem in a popup definition as text instead of stopping at the first, so one
 * load can report them all. Check resolves the popup class, walks the node tree with CheckNode,
 * then tests the class's part fields against that tree with CheckPart; all of them append to one
 * shared list. PopupResources throws when the list is not empty, and its building code relies on
 * these rules without testing them again. FindNode and FindPath walk the same kind of path, one
 * over the definition and the other over the built objects.
 */
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Game.LevelFlow;

/// <summary>
/// Checks a popup definition before anything is built: the class, names, pairs, colours and values of
/// every node, the buttons' actions, and that each part the class expects exists with the right component.
/// Problems name the node by its path, e.g. "Box/OkButton: onClick 'Ok' is not an action of AlertPopup".
/// </summary>
public static class PopupValidator
{
    public static IReadOnlyList<string> Check(PopupDefinition definition)
    {
        var problems = new List<string>();
        var popupClass = PopupClasses.Find(definition.component);
        // An unknown class does not end the check: the tree is still examined, and only the action
        // and part checks, which need the class, are skipped.
        if (popupClass == null)
            problems.Add($"component '{definition.component}' is not a popup class of the game (popup classes: {string.Join(", ", PopupClasses.Names)})");
        if (definition.root == null)
        {
            problems.Add("the popup has no root node");
            return problems;
        }
        CheckNode(definition.root, "", popupClass, problems);
        if (popupClass != null)
            foreach (var part in PopupClasses.Parts(popupClass)) CheckPart(definition.root, part, popupClass, problems);
        return problems;
    }

    /// <summary>
    /// Recurses depth first. The path leaves out the root's own name, so a grandchild reads
    /// "Box/OkButton", just as part paths are written.
    /// </summary>
    private static void CheckNode(PopupNode node, string path, Type popupClass, List<string> problems)
    {
        string at = path.Length == 0 ? "root" : path;
        if (string.IsNullOrWhiteSpace(node.name) || node.name.Contains('/')) problems.Add($"{at}: a node needs a name without '/'");
        if (node.rect is { } r)
        {
            CheckPair(r.anchor, "anchor", at, problems);
            CheckPair(r.anchorMin, "anchorMin", at, problems);
            CheckPair(r.anchorMax, "anchorMax", at, problems);
            CheckPair(r.pivot, "pivot", at, problems);
            CheckPair(r.position, "position", at, problems);
            CheckPair(r.size, "size", at, problems);
        }
        if (node.image is { } image)
        {
            if (string.IsNullOrEmpty(image.sprite)) problems.Add($"{at}: image needs a sprite");
            CheckColor(image.color, "image color", at, problems);
            // Written as a negated range so that NaN, which fails every comparison, is reported
            // too.
            if (!(image.fillAmount >= 0 && image.fillAmount <= 1)) problems.Add($"{at}: fillAmount must lie between 0 and 1");
            if (image.type == ImageType.Sliced && !(image.border > 0)) problems.Add($"{at}: a sliced image needs a border above 0");
        }
        if (node.text is { } text)
        {
            CheckColor(text.color, "text color", at, problems);
            CheckColor(text.outline, "outline", at, problems);
            if (!(text.size > 0)) problems.Add($"{at}: text size must be above 0");
        }
        // A button with a null or empty onClick passes; it is built without a listener.
        if (node.button is { onClick: { Length: > 0 } action } && popupClass != null && PopupClasses.FindAction(popupClass, action) == null)
            problems.Add($"{at}: onClick '{action}' is not an action of {popupClass.Name} (actions: {string.Join(", ", PopupClasses.ActionNames(popupClass))})");
        if (node.children == null) return;
        // Names need to be unique only among siblings, because a path lookup takes the first match
        // and could not reach a second one.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var child in node.children)
        {
            if (child == null)
            {
                problems.Add($"{at}: a child is null");
                continue;
            }
            if (child.name != null && !seen.Add(child.name)) problems.Add($"{at}: two children are named '{child.name}'");
            CheckNode(child, path.Length == 0 ? child.name ?? "?" : path + "/" + child.name, popupClass, problems);
        }
    }

    private static void CheckPart(PopupNode root, PopupClasses.Part part, Type popupClass, List<string> problems)
    {
        var what = $"{popupClass.Name}.{part.Field.Name}";
        var type = part.Field.FieldType;
        if (!PopupClasses.IsBindable(type))
        {
            problems.Add($"{what}: a {type.Name} cannot be a popup part");
            return;
        }
        var node = FindNode(root, part.Path);
        if (node == null)
        {
            problems.Add($"{what}: no node at '{part.Path}'");
            return;
        }
        // Mirrors what BuildNode adds: every object gets a RectTransform, the rest depends on the
        // node's specs. A field of a base type accepts any fitting spec, so a Graphic field is
        // satisfied by an image or a text.
        bool present =
            type == typeof(GameObject) || type == typeof(Transform) || type == typeof(RectTransform)
            || (type.IsAssignableFrom(typeof(Image)) && node.image != null)
            || (type.IsAssignableFrom(typeof(Text)) && node.text != null)
            || (type.IsAssignableFrom(typeof(Button)) && node.button != null)
            || (type == typeof(CanvasGroup) && node.group != null);
        if (!present) problems.Add($"{what}: the node at '{part.Path}' has no {type.Name}");
    }

    /// <summary>The node at a path of names below <paramref name="root"/> ("" is the root itself), or null.</summary>
    public static PopupNode FindNode(PopupNode root, string path)
    {
        var node = root;
        if (string.IsNullOrEmpty(path)) return node;
        foreach (var name in path.Split('/'))
        {
            // Null children are tolerated here because CheckNode reports them and the check
            // carries on to the parts.
            node = node.children?.FirstOrDefault(c => c?.name == name);
            if (node == null) return null;
        }
        return node;
    }

    /// <summary>The built object at a path of names below <paramref name="root"/>, or null.</summary>
    public static Transform FindPath(Transform root, string path)
    {
        var node = root;
        if (string.IsNullOrEmpty(path)) return node;
        foreach (var name in path.Split('/'))
        {
            node = node.Find(name);
            if (node == null) return null;
        }
        return node;
    }

    private static void CheckPair(float[] values, string field, string at, List<string> problems)
    {
        // An omitted pair is valid and gets its default in ApplyRect. A given one needs exactly
        // two entries, since Pair reads indexes 0 and 1.
        if (values == null) return;
        if (values.Length != 2 || !float.IsFinite(values[0]) || !float.IsFinite(values[1]))
            problems.Add($"{at}: {field} must be a pair of numbers [x, y]");
    }

    private static void CheckColor(string hex, string field, string at, List<string> problems)
    {
        // No colour is valid: ColorOr then uses its fallback, such as white for an image.
        if (string.IsNullOrEmpty(hex)) return;
        try { Color.FromHex(hex); }
        catch (FormatException) { problems.Add($"{at}: {field} '{hex}' is not #RRGGBB or #RRGGBBAA"); }
    }
}
