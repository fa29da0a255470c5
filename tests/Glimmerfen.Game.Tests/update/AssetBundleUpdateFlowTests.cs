/*
 * Checks how the installed asset bundles are brought up to date: copying the packaged set, walking
 * a chain of signed patches, and refusing bad ones. BundleRig supplies the folders, content
 * server, keys and sets; a test arranges an installed version, a chain and a package, then calls
 * Start, which runs frames until enough ready callbacks came or a BundleError step was traced.
 * Results are read from disk, the stored version and the traced steps. Sets differ in background
 * colour, so the colour tells which set is installed.
 */
#nullable enable
using Glimmerfen.Engine.Assets;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Update;

namespace Glimmerfen.Game.Tests.Update;

/// <summary>
/// The tests write to shared statics such as Constant and AppConfigManager.Instance. xUnit does not
/// run tests of one collection in parallel, which keeps these from disturbing each other.
/// </summary>
[Collection(SharedStateGroup.Name)]
public sealed class AssetBundleUpdateFlowTests
{
    /// <summary>
    /// Reads the installed lobby bundle straight from disk and judges by the first pixel, which is
    /// enough because Paint fills a picture with one colour. Anything neither red nor green counts
    /// as blue, and a missing background entry throws.
    /// </summary>
    private static string Background(BundleRig rig)
    {
        var bundle = BundleFile.ReadFile(rig.P + "AssetBundle/resource/lobby");
        var (_, _, pixels) = BundleFile.ReadImage("background", bundle.ReadEntry(bundle.Find("background")!.Value));
        return pixels[0] == 255 ? "red" : pixels[1] == 255 ? "green" : "blue";
    }

    [Fact]
    public void TheChainIsWalkedOnePatchAtATimeByItsExactNamesUpToItsLastVersion()
    {
        using var rig = new BundleRig();
        string v1 = rig.Set("1"), v2 = rig.Set("2", "green"), v3 = rig.Set("3", "red");
        rig.Publish("1", "b", v1, v2);
        rig.Publish("2", "c", v2, v3);
        rig.Install("1");
        // A patch is named after the version it starts from and the name of the entry it leads to:
        // from 1 to ("2", "b") is AssetBundle.1_b.zip. The first entry's name is not used here.
        rig.Chain(("1", "a"), ("2", "b"), ("3", "c"));

        // The first ready call finds an update due and its callback calls CheckUpdate; the second
        // comes once the chain has been walked.
        Assert.True(rig.Start(calls: 2));

        Assert.Equal("/AssetBundle/AssetBundle.1_b.zip /AssetBundle/AssetBundle.2_c.zip", rig.PatchDownloads);
        Assert.Equal("3", rig.Game.Context.Prefs.GetString("AssetBundleVersion"));
        Assert.Equal("red", Background(rig));
        Assert.Equal(2, rig.ReadyCalls);
        Assert.False(Constant.assetNeedUpdate);
        // Downloads are stored under the version they lead to and must be gone after unpacking.
        Assert.False(File.Exists(rig.P + "AssetBundle.2.zip") || File.Exists(rig.P + "AssetBundle.3.zip"));
        Assert.Equal(0, rig.Game.Context.Prefs.GetInt("Unzip"));
    }

    [Theory]
    [InlineData("3", "", "installed at the end of the chain")]
    [InlineData("0", "", "installed outside the chain")]
    [InlineData("1", "1.0.0", "review mode")]
    public void NothingIsDownloadedWhenNoPatchIsDue(string installed, string review, string why)
    {
        using var rig = new BundleRig();
        rig.Install(installed);
        rig.Chain(("1", "a"), ("2", "b"), ("3", "c"));
        // Only whether the text is empty matters; a value turns review mode on, which holds back
        // the patch that version 1 would otherwise get.
        Constant.IsArraignment = review != "";

        Assert.True(rig.Start());

        Assert.True(rig.PatchDownloads == "", why);
        Assert.False(Constant.assetNeedUpdate);
        Assert.Equal(installed, rig.Game.Context.Prefs.GetString("AssetBundleVersion"));
        Assert.Equal(1, rig.ReadyCalls);
    }

    [Theory]
    [InlineData(false, "first start")]
    [InlineData(true, "folder present with an empty version")]
    public void ThePackagedSetIsCopiedUnpackedAndDeletedBeforeTheCallback(bool folderWithoutVersion, string why)
    {
        using var rig = new BundleRig();
        rig.Package("1.0.0", "green");
        AppConfigManager.Instance.AppConfig.AssetBundleVersion = "1.0.0";
        if (folderWithoutVersion)
        {
            // Leaves a blue set on disk with an empty version, so a green background afterwards
            // proves that the folder was replaced.
            rig.Install("");
            Assert.Equal("blue", Background(rig));
        }
        var steps = new List<string>();
        rig.Game.Services.Trace += (step, _) => steps.Add(step);

        Assert.True(rig.Start(), why);

        Assert.Equal("green", Background(rig));
        Assert.Contains("BundleCopy", steps);
        Assert.Contains("BundleUnzip", steps);
        Assert.False(File.Exists(rig.P + "AssetBundle.zip"));
        Assert.Equal("1.0.0", rig.Game.Context.Prefs.GetString("AssetBundleVersion"));
        Assert.Equal(1, rig.ReadyCalls);
    }

    /// <summary>The next build: a different packaged set of <paramref name="version"/>, or (null) the same package as before.</summary>
    public sealed record NextBuild(string? Version, string Background = "green");

    /// <summary>
    /// Each row gives the reason, what happens to the install after the first start, the next
    /// build, then the expected background and version and whether a reinstall takes place.
    /// </summary>
    public static TheoryData<string, Action<BundleRig>, NextBuild, string, string, bool> NewBuilds => new()
    {
        { "a different package of the same version replaces an install of the older one", _ => { }, new("1.0.0"), "green", "1.0.0", true },
        { "an install the chain carried above the package stays", rig => rig.Install("2", "red"), new("1.0.0"), "red", "2", false },
        { "an install the chain carried below a newer package gives way", rig => rig.Install("2", "red"), new("3"), "green", "3", true },
        { "the same package changes nothing", _ => { }, new(null), "blue", "1.0.0", false },
        { "an install from before package stamps is installed again", rig => rig.Game.Context.Prefs.DeleteKey(FrameworkPrefsKeys.AssetBundlePackageStamp), new(null), "blue", "1.0.0", true },
    };

    [Theory]
    [MemberData(nameof(NewBuilds))]
    public void ADifferentPackagedSetReplacesAnInstallThatIsNotAboveIt(string why, Action<BundleRig> since, NextBuild build, string background, string version, bool replaced)
    {
        using var rig = new BundleRig();
        rig.Package("1.0.0", "blue");
        AppConfigManager.Instance.AppConfig.AssetBundleVersion = "1.0.0";
        Assert.True(rig.Start());
        since(rig);
        // This file belongs to no set, so it survives only if the installed folder is left alone.
        File.WriteAllText(rig.P + "AssetBundle/resource/stray", "x");
        if (build.Version != null)
        {
            rig.Package(build.Version, build.Background);
            AppConfigManager.Instance.AppConfig.AssetBundleVersion = build.Version;
        }
        var steps = new List<string>();
        rig.Game.Services.Trace += (step, _) => steps.Add(step);
        // Without the reset, the count from the first start would already satisfy the next Start,
        // which would stop waiting too early.
        rig.ReadyCalls = 0;

        Assert.True(rig.Start(), why);

        Assert.True(background == Background(rig), why);
        Assert.Equal(version, rig.Game.Context.Prefs.GetString("AssetBundleVersion"));
        Assert.Equal(replaced, steps.Contains("BundleReinstall"));
        Assert.Equal(replaced, steps.Contains("BundleCopy"));
        Assert.NotEqual(replaced, File.Exists(rig.P + "AssetBundle/resource/stray"));
        if (replaced) Assert.Equal(PackagedInstallStamp.Of(AssetBundleUpdateManager.Instance.PackagedZip), rig.Game.Context.Prefs.GetString(FrameworkPrefsKeys.AssetBundlePackageStamp));
        Assert.Equal(1, rig.ReadyCalls);
    }

    /// <summary>
    /// Position in the chain decides when both versions are in it: with "2 1.0.0", 1.0.0 is above
    /// 2. Otherwise parts compare as numbers, so 1.0.10 is above 1.0.9, and missing parts count as
    /// zero, so 1.0 equals 1.0.0. A version that is not a number, such as beta, counts as above.
    /// </summary>
    [Theory]
    [InlineData("2", "1.0.0", "", true)]
    [InlineData("1.0.0", "2", "", false)]
    [InlineData("1.0.10", "1.0.9", "", true)]
    [InlineData("1.0", "1.0.0", "", false)]
    [InlineData("1.0.0", "1.0.0", "", false)]
    [InlineData("b", "a", "b a", false)]
    [InlineData("1.0.0", "2", "2 1.0.0", true)]
    [InlineData("beta", "1.0.0", "", true)]
    public void BundleVersionsAreOrderedByTheChainElseAsDottedNumbersAndAnUnplaceableOneCountsAsAbove(string version, string other, string chain, bool above) =>
        Assert.Equal(above, AssetBundleUpdateManager.IsAbove(version, other, chain.Split(' ', StringSplitOptions.RemoveEmptyEntries)));

    /// <summary>
    /// Each action receives the path of a correctly signed patch and spoils one thing: a bit in the
    /// middle, the key, the .sig file beside it, or everything after the first 100 bytes.
    /// </summary>
    public static TheoryData<string, Action<string>> Tampering => new()
    {
        { "one byte changed", zip => { var b = File.ReadAllBytes(zip); b[b.Length / 2] ^= 1; File.WriteAllBytes(zip, b); } },
        { "signed with another key", zip => PackageSignature.SignFile(zip, PackageSignature.NewKeyPair().PrivatePem) },
        { "no signature", zip => File.Delete(zip + ".sig") },
        { "truncated", zip => File.WriteAllBytes(zip, File.ReadAllBytes(zip)[..100]) },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void ATamperedPatchIsRefusedWithOneLineTheVersionKeptAndTheErrorShown(string how, Action<string> tamper)
    {
        using var rig = new BundleRig();
        // Built before the update starts, so that the error text has a screen to appear on.
        var loading = LoadingScreenBuilder.Build(rig.Game.Services.Resident);
        tamper(rig.Publish("1", "b", rig.Set("1"), rig.Set("2", "green")));
        rig.Install("1");
        rig.Chain(("1", "a"), ("2", "b"));
        using var log = new LogCapture("patch refused,");

        // The first ready call still comes, since the old set is usable; the refusal happens in
        // the CheckUpdate it triggers, so the second never does.
        Assert.False(rig.Start(calls: 2), how);

        Assert.Single(log.Entries);
        Assert.Equal("1", rig.Game.Context.Prefs.GetString("AssetBundleVersion"));
        Assert.Equal("blue", Background(rig));
        Assert.False(File.Exists(rig.P + "AssetBundle.2.zip"));
        Assert.Equal("更新失败，请重启应用", loading.textTips.text);
        Assert.Equal(1, rig.ReadyCalls);
    }

    [Fact]
    public void AMissingPatchStopsTheChainOnTheErrorScreenRatherThanWaitingForEver()
    {
        using var rig = new BundleRig();
        var loading = LoadingScreenBuilder.Build(rig.Game.Services.Resident);
        rig.Install("1");
        rig.Chain(("1", "a"), ("2", "b"));

        // Nothing was published, so the server answers 404. Start returns false only when a
        // BundleError step was traced, which shows that the update gave up by itself.
        Assert.False(rig.Start(calls: 2));

        Assert.Equal("更新失败，请重启应用", loading.textTips.text);
        Assert.Equal("1", rig.Game.Context.Prefs.GetString("AssetBundleVersion"));
    }
}
