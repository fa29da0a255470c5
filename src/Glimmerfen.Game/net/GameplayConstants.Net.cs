#nullable enable
namespace Glimmerfen.Game.Common;

// What the game server's login answer tells the rest of the game.
public static partial class GameplayConstants
{
    /// <summary>The player id of the login answer; 0 until one has arrived in this run.</summary>
    public static long PlayId { get => Of(nameof(PlayId)).PlayId; set => Of(nameof(PlayId)).PlayId = value; }
    /// <summary>The player has made a withdrawal before, so the record buttons show.</summary>
    public static bool hasCash { get => Of(nameof(hasCash)).hasCash; set => Of(nameof(hasCash)).hasCash = value; }
}
