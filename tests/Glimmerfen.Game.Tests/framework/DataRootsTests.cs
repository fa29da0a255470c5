/*
 * Checks where the game keeps its data: how ResolvePersistent picks the persistent root, and which
 * Constant paths hang under that root or under the packaged one. Roots use forward slashes and end
 * in exactly one, so that further paths can be made by appending a relative part. Slashed brings
 * the expected paths into the same form before they are compared.
 */
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework;

public class DataRootsTests
{
    [Fact]
    public void PersistentRootIsTheOverrideWhenSetElseTheAppFolderInLocalData()
    {
        var local = Path.Combine(Path.GetTempPath(), "local");
        var data = Path.Combine(Path.GetTempPath(), "data");

        // An override gives the same root with or without its own closing slash, while null and
        // empty text both count as not set. Both folders are passed in as arguments, so no
        // environment setting is needed.
        Assert.Equal(Slashed(data) + "/", DataRoots.ResolvePersistent(data, local));
        Assert.Equal(Slashed(data) + "/", DataRoots.ResolvePersistent(data + "/", local));
        Assert.Equal(Slashed(Path.Combine(local, "glimmerfen")) + "/", DataRoots.ResolvePersistent("", local));
        Assert.Equal(Slashed(Path.Combine(local, "glimmerfen")) + "/", DataRoots.ResolvePersistent(null, local));
    }

    [Fact]
    public void RootsEndInOneSlashAndThePackagedRootIsTheContentFolder()
    {
        Assert.EndsWith("/", Constant.PersistentDataPath);
        // The check above would also pass for two slashes, which a root that is given a second one
        // would end in.
        Assert.False(Constant.PersistentDataPath.EndsWith("//"));
        Assert.Equal(Slashed(TextResources.DefaultRoot) + "/", Constant.StreamingAssetPath);
        Assert.Equal(Constant.PersistentDataPath, CommonUtils.GetPersistentDataPath());
        Assert.Equal(Constant.StreamingAssetPath, CommonUtils.GetStreamingAssetsPath());
    }

    [Fact]
    public void DownloadedContentLivesUnderThePersistentRootAndPackagedContentUnderThePackagedRoot()
    {
        string p = Constant.PersistentDataPath, s = Constant.StreamingAssetPath;

        // A path for downloaded content must start at the persistent root; the packaged ones in
        // the next list must start at the other.
        Assert.All(new[]
        {
            Constant.ZipOutPutPath, Constant.LuaZipFilePath[0], Constant.LuaZipPersistentPath, Constant.LuaResourceVersionPath,
            Constant.BundlePath, Constant.AssetBundleZipFilePath[0], Constant.AssetBundlePersistentPath, Constant.ResourceVersionPath,
        }, path => Assert.StartsWith(p, path));
        Assert.All(new[]
        {
            Constant.LuaZipPath, Constant.LuaLoaclZipUrl, Constant.LuaVersionZipUrl, Constant.AssetBundleLocalPath,
            Constant.LocalBundlePath, Constant.AssetBundleZipStreamingAssetPath, Constant.AssetBundleZipFilePathName,
        }, path => Assert.StartsWith(s, path));
        // The root already ends in a slash, so the expected path is made by plain joining.
        // LuaZipFilePath[0] is a path without a closing slash.
        Assert.Equal(s + "Android/AssetBundle/", Constant.LocalBundlePath);
        Assert.Equal(p + "LuaScripts", Constant.LuaZipFilePath[0]);
    }

    /// <summary>
    /// Makes the path absolute, turns backslashes round for Windows and drops closing slashes, so
    /// the caller adds exactly one where a root is expected.
    /// </summary>
    private static string Slashed(string path) => Path.GetFullPath(path).Replace('\\', '/').TrimEnd('/');
}
