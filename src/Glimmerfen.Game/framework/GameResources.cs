using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// Where the game reads its packaged text resources. A designer's level folder, when set, replaces
/// the shipped "Levels/": "Levels/N" is then read from that folder's N.json.
/// </summary>
public static class GameResources
{
    private const string LevelPrefix = "Levels/";
    // Per game thread, like the rest of a game's state, so parallel headless games can use their own folders.
    [ThreadStatic] private static TextResources levelFolder;

    public static TextResources Text { get; set; } = new(TextResources.DefaultRoot);

    public static void UseLevelFolder(string folder) => levelFolder = folder == null ? null : new TextResources(folder);

    /// <summary>The folder level files are read from: the designer's, or the shipped "Levels/".</summary>
    public static string LevelFolder => levelFolder?.Root ?? Path.Combine(Text.Root, "Levels");

    /// <summary>The file a resource is read from, for messages; the resource path itself when none exists.</summary>
    public static string FileOf(string path)
    {
        if (levelFolder != null && path.StartsWith(LevelPrefix, StringComparison.Ordinal))
            return levelFolder.Resolve(path.Substring(LevelPrefix.Length)) ?? path;
        return Text.Resolve(path) ?? path;
    }

    /// <summary>The text of a resource, or null when it does not exist.</summary>
    public static string Load(string path)
    {
        if (levelFolder != null && path.StartsWith(LevelPrefix, StringComparison.Ordinal))
            return levelFolder.Load(path.Substring(LevelPrefix.Length));
        return Text.Load(path);
    }
}
