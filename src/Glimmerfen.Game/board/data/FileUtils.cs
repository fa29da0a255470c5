using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Newtonsoft.Json;

namespace Glimmerfen.Game.Common;

/// <summary>Reads packed JSON text resources ("Levels/12", "game_configuration") into records.</summary>
public static class FileUtils
{
    /// <summary>
    /// Loads a resource through the game's resources (<see cref="GameResources"/>, whose text root the host
    /// sets at start and which honours a designer's level folder).
    /// </summary>
    public static T LoadJsonFile<T>(JsonSerializer serializer, string path) =>
        LoadJsonFile<T>(serializer, path, GameResources.Load, "");

    /// <summary>Loads a resource from the given text resources.</summary>
    public static T LoadJsonFile<T>(JsonSerializer serializer, TextResources resources, string path) =>
        LoadJsonFile<T>(serializer, path, resources.Load, " in " + resources.Root);

    private static T LoadJsonFile<T>(JsonSerializer serializer, string path, Func<string, string> load, string where)
    {
        var text = load(path) ?? throw new FileNotFoundException($"Text resource \"{path}\" does not exist{where}.", path);
        return ReadJson<T>(serializer, text, path);
    }

    /// <summary>
    /// Parses JSON text into a <typeparamref name="T"/>. Reader errors (<see cref="JsonException"/> with path,
    /// line and position) propagate, so a broken file never yields a half-built record.
    /// </summary>
    public static T ReadJson<T>(JsonSerializer serializer, string text, string sourceName = "JSON text")
    {
        using var reader = new JsonTextReader(new StringReader(text));
        var value = serializer.Deserialize<T>(reader);
        if (value == null) throw new JsonSerializationException($"\"{sourceName}\" holds no JSON object.");
        return value;
    }
}
