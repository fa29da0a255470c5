/*
 * Checks when TextResources reads a file again and when it reports it gone. Every test gets its
 * own temporary folder, since xUnit makes a new instance per test and calls Dispose after it.
 */
using Glimmerfen.Engine;

namespace Glimmerfen.Engine.Tests.Resources;

/// <summary>Text resources are read again whenever their file changes, even to the same size.</summary>
public sealed class TextResourcesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("glimmer-text-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    private string Write(string text, DateTime? written = null)
    {
        // Load is asked for "level" without the extension and finds this file.
        var file = Path.Combine(root, "level.json");
        File.WriteAllText(file, text);
        if (written is { } at) File.SetLastWriteTimeUtc(file, at);
        return file;
    }

    [Fact]
    public void AFileRewrittenAtOnceWithTheSameSizeIsReadAgain()
    {
        var resources = new TextResources(root);
        Write("{ \"a\": 1 }");
        Assert.Equal("{ \"a\": 1 }", resources.Load("level"));
        // Both texts are ten characters long and may carry the same write time, so neither size
        // nor time is sure to tell them apart.
        Write("{ \"a\": 2 }");
        Assert.Equal("{ \"a\": 2 }", resources.Load("level"));
    }

    [Fact]
    public void AnOlderFileIsReadAgainWhenItsTimeChanges()
    {
        var resources = new TextResources(root);
        var hourAgo = DateTime.UtcNow.AddHours(-1);
        Write("first", hourAgo);
        Assert.Equal("first", resources.Load("level"));
        Assert.Equal("first", resources.Load("level"));
        // Again five letters, so only the write time differs.
        Write("again", hourAgo.AddSeconds(1));
        Assert.Equal("again", resources.Load("level"));
        File.Delete(Path.Combine(root, "level.json"));
        Assert.Null(resources.Load("level"));
    }
}
