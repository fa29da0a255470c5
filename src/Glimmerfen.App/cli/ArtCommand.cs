namespace Glimmerfen.App.Cli;

/// <summary>`glimmer art --out DIR`: writes every sprite and a contact sheet as PNG files.</summary>
public static class ArtCommand
{
    public static int Run(CommandLine line)
    {
        line.AllowOnly("out");
        var dir = line.Get("out");
        if (string.IsNullOrEmpty(dir)) throw new UsageException("art needs --out DIR");
        CliPaths.WritableFolder("out", dir);
        Art.ArtExport.Run(dir);
        return 0;
    }
}
