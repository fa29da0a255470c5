#nullable enable
namespace Glimmerfen.Game.Net;

/// <summary>
/// A cash figure of a server answer as the client takes it: a finite amount from 0 to <see cref="MaxYuan"/>
/// yuan, else 0, which the cash system reads as "no figure" and so keeps the stored balance.
/// </summary>
public static class CashFigure
{
    public const double MaxYuan = 1_000_000;

    public static float Balance(double yuan) => double.IsFinite(yuan) && yuan is >= 0 and <= MaxYuan ? (float)yuan : 0f;

    /// <summary>The amount text of an opened envelope: a plain decimal of up to 12 characters, else "0".</summary>
    public static string Text(string? yuan) =>
        yuan is { Length: > 0 and <= 12 } && decimal.TryParse(yuan, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out _) ? yuan : "0";
}
