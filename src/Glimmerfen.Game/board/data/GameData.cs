using System.Collections.Concurrent;
using System.Globalization;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Board;

/// <summary>The level and gameplay configuration files, as the board and the game manager read them.</summary>
public static class GameData
{
    public const string ConfigurationPath = "game_configuration";

    public static string LevelPath(int number) => "Levels/" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>A fresh copy of level <paramref name="number"/>; the board mutates its copy during play.</summary>
    public static Level LoadLevel(int number)
    {
        var path = LevelPath(number);
        var text = ReadLevelText(number, path);
        // A level played again (the bot plays one level a thousand times) is copied from its first reading.
        if (levels.TryGetValue(path, out var known) && known.text == text) return known.level.Copy();
        // The board trusts what it builds from: the level checker's own checks refuse what it cannot build.
        var (level, problems) = LevelChecker.CheckText(GameJson.CreateSerializer(), text, refusedOnly: true);
        if (problems.Count > 0) throw new LevelFileException(Framework.GameResources.FileOf(path), problems);
        levels[path] = (text, level);
        return level.Copy();
    }

    private static string ReadLevelText(int number, string path)
    {
        string text;
        try
        {
            text = Framework.GameResources.Load(path);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new LevelFileException(Framework.GameResources.FileOf(path), [("file", LevelChecker.CannotRead(e))]);
        }
        if (text != null) return text;
        int count = Directory.Exists(Framework.GameResources.LevelFolder) ? LevelChecker.CountLevels(Framework.GameResources.LevelFolder) : 0;
        throw new FileNotFoundException(count > 0
            ? $"level {number} does not exist; levels are 1–{count}"
            : $"level {number} does not exist; {Framework.GameResources.LevelFolder} holds no level files", path);
    }

    /// <summary>
    /// The levels read so far by any game, with the text each came from; only copies of them leave, so the
    /// parsed ones are never changed and the games of all threads share them.
    /// </summary>
    private static readonly ConcurrentDictionary<string, (string text, Level level)> levels = new(StringComparer.Ordinal);

    /// <summary>
    /// A fresh copy of the gameplay configuration, parsed once while the file's text stays the same
    /// (each game start reads it, and parsing it costs more than the rest of the start).
    /// </summary>
    public static GameConfiguration LoadConfiguration()
    {
        var text = Framework.GameResources.Load(ConfigurationPath)
            ?? throw new FileNotFoundException($"Text resource \"{ConfigurationPath}\" does not exist.", ConfigurationPath);
        var known = configuration;
        if (known == null || known.Text != text)
        {
            known = new ParsedConfiguration(text, FileUtils.ReadJson<GameConfiguration>(GameJson.CreateSerializer(), text, ConfigurationPath));
            configuration = known;
        }
        return known.Configuration.Copy();
    }

    /// <summary>The configuration read last by any game and its text; replaced whole, so a reader sees a matching pair.</summary>
    private static volatile ParsedConfiguration configuration;

    private sealed record ParsedConfiguration(string Text, GameConfiguration Configuration);
}
