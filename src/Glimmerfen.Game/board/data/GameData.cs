using System.Globalization;
using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Board;

/// <summary>The level and gameplay configuration files, as the board and the game manager read them.</summary>
public static class GameData
{
    public const string ConfigurationPath = "game_configuration";

    public static string LevelPath(int number) => "Levels/" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>A fresh copy of level <paramref name="number"/>; the board mutates its copy during play.</summary>
    public static Level LoadLevel(int number) =>
        FileUtils.LoadJsonFile<Level>(GameJson.CreateSerializer(), LevelPath(number));

    public static GameConfiguration LoadConfiguration() =>
        FileUtils.LoadJsonFile<GameConfiguration>(GameJson.CreateSerializer(), ConfigurationPath);
}
