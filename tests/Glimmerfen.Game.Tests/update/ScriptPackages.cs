#nullable enable
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Update;
using ICSharpCode.SharpZipLib.Zip;

namespace Glimmerfen.Game.Tests.Update;

/// <summary>A key pair of its own and signed script packages built with it, in a temporary folder.</summary>
public sealed class ScriptPackages : IDisposable
{
    public readonly TempFolder Folder = new();
    public readonly string PrivatePem;
    public readonly string PublicKey;

    /// <summary>The plain sources the build packs (beside the tests the build leaves them scrambled).</summary>
    public static readonly string RepositorySources = Path.Combine(Tests.Support.Repository.Root, "content", "LuaScripts");

    public ScriptPackages() => (PrivatePem, PublicKey) = PackageSignature.NewKeyPair();

    /// <summary>
    /// A signed package of the repository's scripts plus a file "version.lua" naming <paramref name="version"/> (and
    /// <paramref name="build"/>, which tells two packages of one version apart).
    /// </summary>
    public string Build(int version, string build = "")
    {
        var sources = Folder.Sub($"src-{version}{build}");
        Directory.CreateDirectory(sources);
        foreach (var file in Directory.GetFiles(RepositorySources)) File.Copy(file, Path.Combine(sources, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(sources, "version.lua"), $"return {version}{build}\n");
        var zip = Folder.Sub($"v{version}{build}/{LuaUpdateManager.PackageFileName}");
        ScriptPackageBuilder.Build(sources, zip, PrivatePem);
        return zip;
    }

    public void Dispose() => Folder.Dispose();
}

/// <summary>Zips written entry by entry, for the cases a package builder would never make.</summary>
public static class RawZip
{
    public sealed record Entry(string Name, byte[]? Data = null, bool Symlink = false, CompressionMethod Method = CompressionMethod.Deflated);

    public static Entry Folder(string name) => new(name);

    public static Entry File(string name, string text = "x") => new(name, System.Text.Encoding.UTF8.GetBytes(text));

    public static byte[] Make(params Entry[] entries)
    {
        var buffer = new MemoryStream();
        using (var zip = new ZipOutputStream(buffer) { IsStreamOwner = false, NameTransform = new RawNames() })
        {
            foreach (var e in entries)
            {
                var entry = new ZipEntry(e.Name) { IsUnicodeText = true, CompressionMethod = e.Method };
                if (e.Symlink)
                {
                    entry.HostSystem = (int)HostSystemID.Unix;
                    entry.ExternalFileAttributes = unchecked((int)(0xA1FFu << 16));
                }
                zip.PutNextEntry(entry);
                if (e.Data != null) zip.Write(e.Data, 0, e.Data.Length);
                zip.CloseEntry();
            }
        }
        return buffer.ToArray();
    }
}

/// <summary>Names as given: the writer would otherwise drop roots and turn backslashes round.</summary>
public sealed class RawNames : ICSharpCode.SharpZipLib.Core.INameTransform
{
    public string TransformDirectory(string name) => name;

    public string TransformFile(string name) => name;
}

/// <summary>Counts what one unpack reported.</summary>
public sealed class CountingCallback : UnzipCallback
{
    public int Written;
    public readonly List<bool> Finished = new();

    public override void OnPostUnzip(ZipEntry entry) => Interlocked.Increment(ref Written);

    public override void OnFinished(bool result)
    {
        lock (Finished) Finished.Add(result);
    }
}
