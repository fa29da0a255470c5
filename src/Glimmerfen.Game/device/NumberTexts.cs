#nullable enable
namespace Glimmerfen.Game.Device;

/// <summary>
/// The texts of small whole numbers, made once for the process: the HUD and the floating scores show a few new
/// numbers every move, mostly the same ones game after game.
/// </summary>
public static class NumberTexts
{
    private static readonly string?[] known = new string?[4096];

    public static string Of(int value)
    {
        if ((uint)value >= (uint)known.Length) return value.ToString();
        // Games on other threads may fill the same slot at once; either string will do.
        return known[value] ??= value.ToString();
    }
}
