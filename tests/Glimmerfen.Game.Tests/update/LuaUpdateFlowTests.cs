/*
 * Drives the boot sequence through BootRig and checks how Lua scripts get from a package into the
 * persistent folder. Most tests arrange the stored LuaVersion, installed scripts or a working zip
 * first, then run the boot until scripts start, and finally read back preferences, files and step
 * names. A start can copy the packaged zip, download a newer one, unpack a leftover zip or keep
 * what is installed. Arrangement has to come before the run, because the boot acts on the state it
 * finds. The LuaVersion, Unzip and package stamp preferences carry that state between starts.
 */
#nullable enable
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Tests.Framework.Boot;
using Glimmerfen.Game.Tests.Framework.Config;
using Glimmerfen.Game.Update;

namespace Glimmerfen.Game.Tests.Update;

/// <summary>
/// Joins the shared-state collection, so xUnit does not run these tests in parallel with others of
/// that collection; they go through process-wide instances such as AsyncLoad.Instance and
/// LuaUpdateManager.Instance.
/// </summary>
[Collection(SharedStateGroup.Name)]
public sealed class LuaUpdateFlowTests
{
    /// <summary>The installed "version.lua", unscrambled.</summary>
    private static string Installed(BootRig rig) =>
        System.Text.Encoding.UTF8.GetString(global::Glimmerfen.Game.Script.LuaEncryption.Conversion(File.ReadAllBytes(rig.Persistent.Sub("LuaScripts/version.lua"))));

    /// <summary>
    /// Scrambles with the same Conversion call that Installed uses to unscramble, so the text
    /// "installed" survives a round trip. No package built here holds that text, so finding it
    /// later proves the scripts were left alone.
    /// </summary>
    private static void WriteInstalled(BootRig rig) =>
        File.WriteAllBytes(rig.Persistent.Write("LuaScripts/version.lua"), global::Glimmerfen.Game.Script.LuaEncryption.Conversion("installed"u8.ToArray()));

    [Fact]
    public void AFirstStartWithoutNetworkCopiesAndUnpacksThePackagedScriptsAndDeletesTheWorkingZip()
    {
        using var rig = new BootRig(serverDown: true);
        var tips = new List<string>();
        // The loading text is overwritten as the boot advances, so it is sampled at each traced
        // step; reading it only at the end would miss the copy and unpack messages. Steps traced
        // while no loading screen exists are skipped.
        rig.Context.Framework.Trace += (step, _) => { if (AsyncLoad.Instance is { } l) tips.Add(l.textTips.text); };

        rig.RunToScripts();

        // A package of version N carries a version.lua reading "return N", so this text identifies
        // the packaged version 0.
        Assert.Equal("return 0\n", Installed(rig));
        Assert.False(File.Exists(rig.Persistent.Sub("LuaScripts.zip")));
        Assert.False(File.Exists(rig.Persistent.Sub("LuaScripts.zip.sig")));
        Assert.Equal(0, rig.Context.Prefs.GetInt("Unzip"));
        Assert.Equal(0, rig.Downloads);
        Assert.Contains("本地资源加载中，此操作不消耗流量", tips);
        Assert.Contains("资源解压中，此操作不消耗流量", tips);
        // Starting the scripts is not enough: the boot must also make the next scene ready within
        // its ten seconds.
        Assert.True(rig.Boot.Run(TimeSpan.FromSeconds(10), rig.Boot.NextSceneReady));
    }

    [Fact]
    public void AHigherServerVersionIsDownloadedOnceVerifiedUnpackedAndStored()
    {
        using var rig = new BootRig();
        // Version 2 lies below the server's 4, which makes a download due.
        rig.Context.Prefs.SetInt("LuaVersion", 2);

        rig.RunToScripts();

        Assert.Equal("return 4\n", Installed(rig));
        Assert.Equal(4, rig.Context.Prefs.GetInt("LuaVersion"));
        // The count stays at 1 although the server saw two requests, one for the zip and one for
        // its signature.
        Assert.Equal(1, rig.Downloads);
        Assert.Contains(rig.Server.Paths, p => p.StartsWith("/LuaScripts/4/LuaScripts.zip?d=", StringComparison.Ordinal));
        Assert.Contains(rig.Server.Paths, p => p.StartsWith("/LuaScripts/4/LuaScripts.zip.sig?d=", StringComparison.Ordinal));
        Assert.False(File.Exists(rig.Persistent.Sub("LuaScripts.zip")));
        Assert.Equal(0, rig.Context.Prefs.GetInt("Unzip"));
    }

    /// <summary>
    /// Each case gives a different reason to stay offline: 7 is above 4, 4 equals 4, and 2 would be
    /// due but the review version equals the "1.0.0" passed beside it. An empty review value keeps
    /// the rig's default configuration.
    /// </summary>
    [Theory]
    [InlineData(7, "", "installed version above the server's")]
    [InlineData(4, "", "installed version equal to the server's")]
    [InlineData(2, "1.0.0", "review mode")]
    public void NoDownloadWhenNothingNewerIsDue(int installed, string review, string why)
    {
        using var rig = new BootRig(webJson: review == "" ? null : ConfigRig.WebJson("1.0.0", review, 4));
        rig.Context.Prefs.SetInt("LuaVersion", installed);
        WriteInstalled(rig);

        rig.RunToScripts();

        Assert.True(rig.Downloads == 0, why);
        Assert.Equal(installed, rig.Context.Prefs.GetInt("LuaVersion"));
        Assert.Equal("installed", Installed(rig));
    }

    [Fact]
    public void AWorkingZipWithoutAFolderIsVerifiedAndUnpackedWithoutCopyingThePackagedOne()
    {
        using var rig = new BootRig();
        rig.Context.Prefs.SetInt("LuaVersion", 4);
        // The zip and its signature are both needed, since the leftover is verified before
        // unpacking. The stored version already equals the server's, so no download replaces it.
        File.Copy(rig.Published[4], rig.Persistent.Sub("LuaScripts.zip"));
        File.Copy(rig.Published[4] + ".sig", rig.Persistent.Sub("LuaScripts.zip.sig"));

        rig.RunToScripts();

        Assert.DoesNotContain("LuaCopy", rig.StepNames);
        Assert.Equal("return 4\n", Installed(rig));
    }

    /// <summary>
    /// Each entry breaks the published package in place: a flipped lowest bit in the middle byte
    /// keeps the length but invalidates the signature, re-signing gives a well-formed signature
    /// from a foreign key, and deletion leaves none to check.
    /// </summary>
    public static TheoryData<string, Action<string>> Tampering => new()
    {
        { "one byte changed", zip => { var b = File.ReadAllBytes(zip); b[b.Length / 2] ^= 1; File.WriteAllBytes(zip, b); } },
        { "wrong key", zip => PackageSignature.SignFile(zip, PackageSignature.NewKeyPair().PrivatePem) },
        { "no signature", zip => File.Delete(zip + ".sig") },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void ATamperedDownloadIsRefusedDeletedAndTheInstalledScriptsStart(string how, Action<string> tamper)
    {
        using var rig = new BootRig();
        rig.Context.Prefs.SetInt("LuaVersion", 2);
        WriteInstalled(rig);
        // Tampering has to happen after the rig has published version 4 and before the boot
        // fetches it.
        tamper(rig.Published[4]);
        using var log = new LogCapture("refused");

        rig.RunToScripts();

        Assert.Single(log.Entries);
        Assert.Equal(2, rig.Context.Prefs.GetInt("LuaVersion"));
        Assert.True(Installed(rig) == "installed", how);
        Assert.False(File.Exists(rig.Persistent.Sub("LuaScripts.zip")));
        // Checks for the key itself, because GetInt would also read 0 after a completed unpack.
        Assert.False(rig.Context.Prefs.HasKey("Unzip"));
    }

    /// <summary>
    /// Unlike a refused download, there are no installed scripts to fall back on here, so the
    /// refusal ends the boot with the failure text instead of starting scripts.
    /// </summary>
    [Fact]
    public void ATamperedWorkingZipLeftByAnInterruptedRunIsRefusedToo()
    {
        using var rig = new BootRig();
        rig.Persistent.Write("LuaScripts.zip", "not a package");
        using var log = new LogCapture("refused");

        Assert.False(rig.Boot.Run(TimeSpan.FromSeconds(10), () => rig.Boot.ScriptsStarted));

        Assert.Single(log.Entries);
        Assert.True(rig.Boot.UpdateFailed);
        Assert.Equal("更新失败，请重启应用", rig.Loading.textTips.text);
    }

    [Fact]
    public void AFailedDownloadShowsTheErrorInsteadOfWaitingForEver()
    {
        using var rig = new BootRig();
        rig.Context.Prefs.SetInt("LuaVersion", 2);
        WriteInstalled(rig);
        // The server still announces a newer version but has no package left to serve. The boot
        // stops even though version 2 is installed, and the stored version stays 2.
        rig.Published.Clear();

        Assert.False(rig.Boot.Run(TimeSpan.FromSeconds(10), () => rig.Boot.ScriptsStarted));

        Assert.True(rig.Boot.Stopped);
        Assert.Equal("更新失败，请重启应用", rig.Loading.textTips.text);
        Assert.Equal(2, rig.Context.Prefs.GetInt("LuaVersion"));
        Assert.False(File.Exists(rig.Persistent.Sub("LuaScripts.zip")));
    }

    /// <summary>What an earlier run left: the scripts of <paramref name="zip"/> unpacked, with a stray file, the version it stored and the package stamp it recorded.</summary>
    private static void InstalledEarlier(BootRig rig, string zip, int version, string? packageStamp)
    {
        // The stray file belongs to no package, so it survives only if the script folder is kept
        // rather than deleted and unpacked afresh.
        Assert.True(ZipManager.UnzipFile(zip, rig.Persistent.Path + "/"));
        rig.Persistent.Write("LuaScripts/stray.lua");
        rig.Context.Prefs.SetInt("LuaVersion", version);
        if (packageStamp != null) rig.Context.Prefs.SetString(FrameworkPrefsKeys.LuaPackageStamp, packageStamp);
    }

    /// <summary>
    /// The "-older" build writes "return 0-older", so reading "return 0" proves the replacement. In
    /// the last case the text would be the same either way, and only the stray file and step names
    /// tell. The installs are delegates because PackagedZip and the rig's builds are available only
    /// once a rig exists.
    /// </summary>
    public static TheoryData<string, Action<BootRig>, string, bool> EarlierInstalls => new()
    {
        { "from an older package of the same version", rig =>
            {
                var older = rig.Packages.Build(0, "-older");
                InstalledEarlier(rig, older, 0, PackagedInstallStamp.Of(older));
            }, "return 0\n", true },
        { "before package stamps were recorded", rig => InstalledEarlier(rig, rig.Packages.Build(0, "-older"), 0, null), "return 0\n", true },
        { "carried above the package by a download", rig =>
            InstalledEarlier(rig, rig.Published[4], 4, PackagedInstallStamp.Of(rig.Packages.Build(0, "-older"))), "return 4\n", false },
        { "from this very package", rig =>
            InstalledEarlier(rig, LuaUpdateManager.Instance.PackagedZip, 0, PackagedInstallStamp.Of(LuaUpdateManager.Instance.PackagedZip)), "return 0\n", false },
    };

    [Theory]
    [MemberData(nameof(EarlierInstalls))]
    public void ADifferentPackagedPackageReplacesInstalledScriptsThatAreNotAboveIt(string earlier, Action<BootRig> install, string scripts, bool replaced)
    {
        // With the server down, no download can hide what the packaged zip did.
        using var rig = new BootRig(serverDown: true);
        install(rig);
        int version = rig.Context.Prefs.GetInt("LuaVersion");

        rig.RunToScripts();

        Assert.True(scripts == Installed(rig), earlier);
        Assert.Equal(replaced, rig.StepNames.Contains("LuaReinstall"));
        Assert.Equal(replaced, rig.StepNames.Contains("LuaCopy"));
        // The stray file must exist exactly when nothing was replaced, hence the inverted
        // comparison.
        Assert.NotEqual(replaced, File.Exists(rig.Persistent.Sub("LuaScripts/stray.lua")));
        Assert.Equal(replaced ? 0 : version, rig.Context.Prefs.GetInt("LuaVersion"));
        // The new stamp matters for the next start: with it recorded, the same package counts as
        // already installed, as in the last case.
        if (replaced) Assert.Equal(PackagedInstallStamp.Of(LuaUpdateManager.Instance.PackagedZip), rig.Context.Prefs.GetString(FrameworkPrefsKeys.LuaPackageStamp));
        Assert.False(File.Exists(rig.Persistent.Sub("LuaScripts.zip")));
    }

    /// <summary>
    /// The ".sig" suffix goes on the path, before any query: "LuaScripts.zip?d=5" becomes
    /// "LuaScripts.zip.sig?d=5". Appending it to the whole address would change the query instead.
    /// </summary>
    [Theory]
    [InlineData("http://cdn/LuaScripts/12/LuaScripts.zip?d=5", "http://cdn/LuaScripts/12/LuaScripts.zip.sig?d=5")]
    [InlineData("http://cfg/LuaScripts/LuaScripts.zip", "http://cfg/LuaScripts/LuaScripts.zip.sig")]
    public void TheSignatureLiesBesideThePackageOnTheServer(string package, string signature) =>
        Assert.Equal(signature, LuaUpdateManager.SignatureUrlOf(package));
}
