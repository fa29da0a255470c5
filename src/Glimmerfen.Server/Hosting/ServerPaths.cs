namespace Glimmerfen.Server.Hosting;

/// <summary>Where the server keeps its data and finds its content when not told.</summary>
public static class ServerPaths
{
    public const string ContentFolderName = "server-content";
    public const string DatabaseFileName = "server.db";

    /// <summary>$GLIMMER_DATA when set, else the user's local application data folder + "/glimmerfen".</summary>
    public static string DefaultDataFolder()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable("GLIMMER_DATA");
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "glimmerfen");
    }

    /// <summary>The "server-content" folder next to the program or in a folder above it (the repository root).</summary>
    public static string FindContentFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, ContentFolderName);
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new DirectoryNotFoundException($"no {ContentFolderName}/ folder above {AppContext.BaseDirectory}; pass --content DIR");
    }
}
