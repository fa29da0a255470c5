namespace Glimmerfen.App.Cli;

/// <summary>`glimmer sounds --out DIR`: writes every sound clip of the game as a WAV file.</summary>
public static class SoundsCommand
{
    public static int Run(CommandLine line)
    {
        line.AllowOnly("out");
        var dir = line.Get("out");
        if (string.IsNullOrEmpty(dir)) throw new UsageException("sounds needs --out DIR");
        CliPaths.WritableFolder("out", dir);
        Audio.SoundExport.Run(dir);
        return 0;
    }
}
