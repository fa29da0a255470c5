namespace Glimmerfen.App.Host;

/// <summary>How the game window runs: its size, an optional frame budget and a final screenshot.</summary>
public sealed record WindowOptions(int Width = 540, int Height = 960, int Frames = 0, string ShotPath = null)
{
    public const int TargetFps = 120;

    /// <summary>Parses "WxH", e.g. "540x960".</summary>
    public static (int width, int height) ParseSize(string text)
    {
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 100 || h < 100 || w > 8192 || h > 8192)
            throw new Cli.UsageException($"--size needs WIDTHxHEIGHT between 100 and 8192, got '{text}'");
        return (w, h);
    }
}
