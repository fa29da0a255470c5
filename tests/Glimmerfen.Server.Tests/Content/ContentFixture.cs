/*
 * Builds a content tree in a new temporary directory for the content tests and deletes it
 * afterwards. Folder is what the server is told to serve; Root is its parent and holds the files
 * that must stay out of reach. Those carry the Secret text, so a test can spot a leak by searching
 * an answer for it, whatever path was asked for. The constructor writes everything, adds symbolic
 * links except on Windows, and keeps the bytes of one package for comparison.
 */
using System.IO.Compression;

namespace Glimmerfen.Server.Tests.Content;

/// <summary>
/// A content folder inside a data folder: the folder's own files, and next to it a secret that must never be
/// served (the data folder's secrets file sits beside the content in this layout).
/// </summary>
public sealed class ContentFixture : IDisposable
{
    public const string Secret = "the-secret-that-must-not-leak";

    public ContentFixture()
    {
        Root = Directory.CreateTempSubdirectory("glimmer-content-test-").FullName;
        Folder = Directory.CreateDirectory(Path.Combine(Root, "content")).FullName;
        File.WriteAllText(Path.Combine(Root, "outside.json"), $"{{\"secret\":\"{Secret}\"}}");
        File.WriteAllText(Path.Combine(Folder, "WebAppConfig.json"), "{\"Platform\":\"Android\",\"AppVersion\":\"1.0.0\",\"LuaVersion\":12}");
        // The two configurations differ in their label, Default and Two, so an answer shows which
        // file it came from.
        Directory.CreateDirectory(Path.Combine(Folder, "GameConfig", "2.0.0"));
        File.WriteAllText(Path.Combine(Folder, "GameConfig", "GameConfig.json"), "{\"configs\":[{\"userLabel\":\"Default\"}]}");
        File.WriteAllText(Path.Combine(Folder, "GameConfig", "2.0.0", "GameConfig.json"), "{\"configs\":[{\"userLabel\":\"Two\"}]}");
        Directory.CreateDirectory(Path.Combine(Folder, "AppUpdate"));
        File.WriteAllText(Path.Combine(Folder, "AppUpdate", "AppUpdate.json"), "{\"updateOn\":true,\"newVersion\":\"1.1.0\"}");
        Directory.CreateDirectory(Path.Combine(Folder, "LuaScripts", "12"));
        // Kept in a property so that tests can compare the served bytes with these.
        LuaPackage = Zip("LuaScripts/main.lua", "print('hi')");
        File.WriteAllBytes(Path.Combine(Folder, "LuaScripts", "12", "LuaScripts.zip"), LuaPackage);
        File.WriteAllText(Path.Combine(Folder, "LuaScripts", "12", "LuaScripts.zip.sig"), "c2lnbmF0dXJl\n");
        // This file and the next exist, so a 404 for them shows that they are held back and not
        // merely absent.
        File.WriteAllText(Path.Combine(Folder, "LuaScripts", "README.md"), "not served");
        File.WriteAllText(Path.Combine(Folder, "LuaScripts", ".hidden.zip"), Secret);
        Directory.CreateDirectory(Path.Combine(Folder, "AssetBundle"));
        File.WriteAllBytes(Path.Combine(Folder, "AssetBundle", "AssetBundle.1_b.zip"), Zip("AssetBundle/ui", "bundle"));
        if (!OperatingSystem.IsWindows())
            MakeLinks();
    }

    /// <summary>Links out of the folder (which must not be followed) and one within it (which may be).</summary>
    private void MakeLinks()
    {
        File.WriteAllText(Path.Combine(Root, "outside.zip"), Secret);
        Directory.CreateDirectory(Path.Combine(Root, "elsewhere"));
        File.WriteAllText(Path.Combine(Root, "elsewhere", "GameConfig.json"), $"{{\"secret\":\"{Secret}\"}}");
        File.CreateSymbolicLink(Path.Combine(Folder, "LuaScripts", "12", "leak.zip"), Path.Combine(Root, "outside.zip"));
        // A relative target is resolved from the link's own directory: three steps up from
        // content/LuaScripts/12 is Root.
        File.CreateSymbolicLink(Path.Combine(Folder, "LuaScripts", "12", "leak.json"), "../../../outside.json");
        // Two steps up from content/AssetBundle is Root, so the whole data folder appears beneath
        // this link.
        Directory.CreateSymbolicLink(Path.Combine(Folder, "AssetBundle", "data"), "../..");
        Directory.CreateSymbolicLink(Path.Combine(Folder, "GameConfig", "3.0.0"), Path.Combine(Root, "elsewhere"));
        // A chain: the first hop, to 3.0.0, stays within the folder and only the second leaves it.
        // Checking just the immediate target would miss that.
        File.CreateSymbolicLink(Path.Combine(Folder, "GameConfig", "4.0.0"), "3.0.0");
        // Points to its neighbour 12 inside the folder, so this one may be served.
        Directory.CreateSymbolicLink(Path.Combine(Folder, "LuaScripts", "13"), "12");
    }

    public string Root { get; }
    public string Folder { get; }
    public byte[] LuaPackage { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private static byte[] Zip(string entry, string text)
    {
        using var memory = new MemoryStream();
        // The archive is complete only once the ZipArchive is disposed, as its directory is
        // written at that point. The inner block must therefore end before ToArray. Within it the
        // writer is disposed first, which flushes the text into the entry.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var writer = new StreamWriter(zip.CreateEntry(entry).Open());
            writer.Write(text);
        }
        return memory.ToArray();
    }
}
