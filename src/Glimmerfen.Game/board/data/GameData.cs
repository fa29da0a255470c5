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
        var text = Framework.GameResources.Load(path)
            ?? throw new FileNotFoundException($"Text resource \"{path}\" does not exist.", path);
        // A level played again (the bot plays one level a thousand times) is copied from its first reading.
        if (levels.TryGetValue(path, out var known) && known.text == text) return known.level.Copy();
        var level = FileUtils.ReadJson<Level>(GameJson.CreateSerializer(), text, path);
        levels[path] = (text, level);
        return level.Copy();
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
