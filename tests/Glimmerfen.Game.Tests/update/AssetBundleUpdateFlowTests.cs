#nullable enable
using Glimmerfen.Engine.Assets;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Update;

namespace Glimmerfen.Game.Tests.Update;

[Collection(SharedStateGroup.Name)]
public sealed class AssetBundleUpdateFlowTests
{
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
        rig.Chain(("1", "a"), ("2", "b"), ("3", "c"));

        Assert.True(rig.Start(calls: 2));

        Assert.Equal("/AssetBundle/AssetBundle.1_b.zip /AssetBundle/AssetBundle.2_c.zip", rig.PatchDownloads);
        Assert.Equal("3", rig.Game.Context.Prefs.GetString("AssetBundleVersion"));
        Assert.Equal("red", Background(rig));
        Assert.Equal(2, rig.ReadyCalls);
        Assert.False(Constant.assetNeedUpdate);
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
        var loading = LoadingScreenBuilder.Build(rig.Game.Services.Resident);
        tamper(rig.Publish("1", "b", rig.Set("1"), rig.Set("2", "green")));
        rig.Install("1");
        rig.Chain(("1", "a"), ("2", "b"));
        using var log = new LogCapture("patch refused,");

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

        Assert.False(rig.Start(calls: 2));

        Assert.Equal("更新失败，请重启应用", loading.textTips.text);
        Assert.Equal("1", rig.Game.Context.Prefs.GetString("AssetBundleVersion"));
    }
}
