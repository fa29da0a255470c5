#nullable enable
namespace Glimmerfen.Game.Tests.Support;

/// <summary>The checkout the tests were built from, for the files the build transforms on their way to the output.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glimmerfen.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Glimmerfen.slnx above " + AppContext.BaseDirectory);
    }
}
