using Glimmerfen.Game.Common;

namespace Glimmerfen.Game.Progress;

/// <summary>
/// The game manager that lives for the whole run: the gameplay configuration and the level the
/// player chose on the map.
/// </summary>
public sealed class PuzzleMatchManager
{
    [ThreadStatic] private static PuzzleMatchManager instance;
    public static PuzzleMatchManager Instance => instance ??= new PuzzleMatchManager();

    /// <summary>The level file to play.</summary>
    public int lastSelectedLevel = 1;
    /// <summary>The number the player chose on the map (differs from the file above level 180).</summary>
    public int lastSelectedFakerLevel = 1;
    public GameConfiguration gameConfig;
}
