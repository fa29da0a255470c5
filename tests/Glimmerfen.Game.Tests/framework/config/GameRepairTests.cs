/*
 * Checks what a GameRepair deletes, what it leaves alone and that it starts the load again
 * afterwards. GameRepairHandler is the full repair: it goes through the loading screen, deletes
 * the version keys, wipes the folder and restarts, while WipeAndRestart leaves out the screen and
 * the keys. The restart is passed in as a delegate, so the tests can record or count it without a
 * running game.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework.Config;

public sealed class GameRepairTests
{
    /// <summary>
    /// The first four belong to the repair and have to go; Coins represents the player's other
    /// values, which have to survive.
    /// </summary>
    private static readonly string[] Keys = ["AssetBundleVersion", "RepairVersion", "LuaVersion", "Unzip", "Coins"];

    private sealed class Screen : ILoadingScreen
    {
        public readonly List<string> Seen = new();
        public void ValueChange(float press) { }
        /// <summary>
        /// Runs the action at once, so the whole repair is over when GameRepairHandler returns and
        /// no frames are needed.
        /// </summary>
        public void ShowHandler(Action? action)
        {
            Seen.Add("repair shown");
            action?.Invoke();
        }
    }

    [Fact]
    public void TheFullRepairShowsTheScreenDeletesTheVersionKeysWipesTheFolderAndRestartsTheLoad()
    {
        using var data = new TempFolder();
        using var outside = new TempFolder();
        var target = outside.Write("keep.txt", "precious");
        data.Write("LuaScripts/a/b.lua");
        data.Write("top.txt");
        // Both links lead out of the wiped folder. The wipe has to remove the links themselves
        // without following them, which the unchanged text of the target proves at the end.
        File.CreateSymbolicLink(data.Sub("linked.txt"), target);
        Directory.CreateSymbolicLink(data.Sub("linkedDir"), outside.Path);
        var prefs = new PreferenceStore(null);
        foreach (var key in Keys) prefs.SetString(key, "1");
        var screen = new Screen();
        // The restart writes into the same list as the screen, so a single comparison proves their
        // order.
        var repair = new GameRepair(data.Path, prefs, () => screen.Seen.Add("InitConfig"), screen);

        repair.GameRepairHandler();

        Assert.Equal(["repair shown", "InitConfig"], screen.Seen);
        Assert.True(Directory.Exists(data.Path));
        Assert.Empty(Directory.EnumerateFileSystemEntries(data.Path));
        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Equal(["Coins"], Keys.Where(prefs.HasKey));
    }

    [Fact]
    public void TheLightRepairKeepsTheKeys()
    {
        using var data = new TempFolder();
        data.Write("x/y.txt");
        var prefs = new PreferenceStore(null);
        prefs.SetInt("Unzip", 1);
        int loads = 0;

        new GameRepair(data.Path, prefs, () => loads++, null).WipeAndRestart();

        Assert.Empty(Directory.EnumerateFileSystemEntries(data.Path));
        // The flag survives the light repair, so a caller that wants it gone has to use the full
        // one.
        Assert.True(prefs.HasKey("Unzip"));
        Assert.Equal(1, loads);
    }

    [Fact]
    public void TheKeptEntriesOfTheHostStay()
    {
        using var data = new TempFolder();
        data.Write("prefs.json", "{}");
        data.Write("LuaScripts/main.lua");

        // Entries are kept by their name directly under the folder; everything beside them is
        // still wiped.
        new GameRepair(data.Path, new PreferenceStore(null), () => { }, null) { Keep = ["prefs.json"] }.WipeAndRestart();

        Assert.Equal([data.Sub("prefs.json")], Directory.EnumerateFileSystemEntries(data.Path));
    }

    [Fact]
    public void AFileSystemRootIsNeverWiped()
    {
        // The path is a real root, so the refusal has to come before the first deletion.
        var error = Assert.Throws<InvalidOperationException>(() => GameRepair.WipePersistentFolder("/"));
        Assert.Contains("file-system root", error.Message);
    }
}
