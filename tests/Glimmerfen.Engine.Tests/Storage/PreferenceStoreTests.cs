using Glimmerfen.Engine;

namespace Glimmerfen.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void ValuesSurviveReopeningAndMissingKeysGiveTheDefault()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("Coins", 120);
        store.SetFloat("Volume", 0.25f);
        store.SetString("Name", "糖果 \"quoted\"");

        var reopened = new PreferenceStore(FilePath);
        Assert.Equal(120, reopened.GetInt("Coins"));
        Assert.Equal(0.25f, reopened.GetFloat("Volume"));
        Assert.Equal("糖果 \"quoted\"", reopened.GetString("Name"));
        Assert.Equal(7, reopened.GetInt("Missing", 7));
        Assert.Equal("x", reopened.GetString("Coins", "x")); // wrong kind → default
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void OnlyTheOwnerMayReadTheFileEvenWhenAnOldOneWasOpen()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "{}");
        File.SetUnixFileMode(FilePath, (UnixFileMode)0b110_100_100);
        File.WriteAllText(FilePath + ".tmp", "");
        File.SetUnixFileMode(FilePath + ".tmp", (UnixFileMode)0b110_110_110);
        new PreferenceStore(FilePath).SetString("secret", "x");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void DeleteKeyRemovesItFromTheFile()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteKey("a");
        var reopened = new PreferenceStore(FilePath);
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));
    }

    [Fact]
    public void CorruptFileIsKeptAsideAndTheStoreStartsEmpty()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "{ not json");
        var store = new PreferenceStore(FilePath);
        Assert.Equal(5, store.GetInt("Coins", 5));
        Assert.Equal("{ not json", File.ReadAllText(FilePath + ".corrupt"));
        store.SetInt("Coins", 1);
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("Coins"));
    }
}
