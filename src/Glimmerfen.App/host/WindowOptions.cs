namespace Glimmerfen.App.Host;

/// <summary>How the game window runs: its size, an optional frame budget, a final screenshot and a resize at a frame.</summary>
public sealed record WindowOptions(int Width = 540, int Height = 960, int Frames = 0, string ShotPath = null, WindowResize Resize = null)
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

/// <summary>The window takes a new size once <see cref="Frame"/> frames have been drawn (a debug aid for the screen rules).</summary>
public sealed record WindowResize(int Frame, int Width, int Height)
{
    /// <summary>Parses "FRAME:WxH", e.g. "60:768x1024".</summary>
    public static WindowResize Parse(string text)
    {
        int colon = text.IndexOf(':');
        var problem = new Cli.UsageException($"--resize-at needs FRAME:WIDTHxHEIGHT, a frame from 1 and sides between 100 and 8192, got '{text}'");
        if (colon <= 0 || !int.TryParse(text[..colon], out var frame) || frame < 1) throw problem;
        try
        {
            var (w, h) = WindowOptions.ParseSize(text[(colon + 1)..]);
            return new WindowResize(frame, w, h);
        }
        catch (Cli.UsageException)
        {
            throw problem;
        }
    }
}
