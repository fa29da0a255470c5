using Glimmerfen.Engine;

namespace Glimmerfen.Game.Framework;

/// <summary>
/// Where the current game reads its text resources (<see cref="GameContext.Text"/>). A designer's level folder,
/// when set, replaces the shipped "Levels/": "Levels/N" is then read from that folder's N.json.
/// </summary>
public static class GameResources
{
    private const string LevelPrefix = "Levels/";

    public static TextResources Text
    {
        get => GameContext.Require(nameof(GameResources)).Text;
        set => GameContext.Require(nameof(GameResources)).Text = value;
    }

    public static void UseLevelFolder(string folder) =>
        GameContext.Require(nameof(GameResources)).LevelFolder = folder == null ? null : new TextResources(folder);

    /// <summary>The folder level files are read from: the designer's, or the shipped "Levels/".</summary>
    public static string LevelFolder => GameContext.Require(nameof(GameResources)).LevelFolder?.Root ?? Path.Combine(Text.Root, "Levels");

    /// <summary>The file a resource is read from, for messages; the resource path itself when none exists.</summary>
    public static string FileOf(string path)
    {
        var levelFolder = GameContext.Require(nameof(GameResources)).LevelFolder;
        if (levelFolder != null && path.StartsWith(LevelPrefix, StringComparison.Ordinal))
            return levelFolder.Resolve(path.Substring(LevelPrefix.Length)) ?? path;
        return Text.Resolve(path) ?? path;
    }

    /// <summary>The text of a resource, or null when it does not exist.</summary>
    public static string Load(string path)
    {
        var context = GameContext.Require(nameof(GameResources));
        if (context.LevelFolder != null && path.StartsWith(LevelPrefix, StringComparison.Ordinal))
            return context.LevelFolder.Load(path.Substring(LevelPrefix.Length));
        return context.Text.Load(path);
    }
}
