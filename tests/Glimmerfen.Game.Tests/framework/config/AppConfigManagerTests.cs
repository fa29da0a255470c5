/*
 * Exercises AppConfigManager.InitConfig, which reads the packaged configuration, settles the
 * installed versions in the preferences, repairs if they call for it, fetches the web
 * configuration and fills the static Constant values. ConfigRig supplies the manager's
 * surroundings; a test shapes the preferences, the packaged JSON or the web answer first and then
 * calls rig.InitConfig, which runs frames until the ready handler was called. Results are read
 * from Constant, the preferences, the paths the server saw and the counters Handled and Repairs.
 * Checks for 0 or null in Constant depend on starting from fresh values.
 */
#nullable enable
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Framework.Config;

/// <summary>
/// Shares a collection with the other tests that write Constant, so xUnit does not run them side by
/// side.
/// </summary>
[Collection(SharedStateGroup.Name)]
public sealed class AppConfigManagerTests
{
    [Fact]
    public void AFirstStartStoresThePackagedVersionsFetchesTheWebConfigurationWithACacheBreakerAndFillsTheConstants()
    {
        using var rig = new ConfigRig();

        rig.InitConfig();

        // With nothing stored yet, the packaged AppVersion is recorded as RepairVersion and no
        // repair takes place.
        Assert.Equal("1.0.2", rig.Prefs.GetString("RepairVersion"));
        Assert.Equal(3, rig.Prefs.GetInt("LuaVersion"));
        Assert.Equal("1.0.0", rig.Prefs.GetString("AssetBundleVersion"));
        // The installed Lua version stays at the packaged 3 although the web offers 12; fetching
        // does not install, and UpdateLuaVersion is what raises it.
        Assert.Equal((3, "1.0.0"), (Constant.LuaVersion, Constant.AssetBundleVersion));
        Assert.Equal(0, rig.Repairs);
        Assert.Equal(1, rig.Handled);
        // Exactly one request, with the rig's fixed clock value as cache breaker. The path kept in
        // Constant below has no query.
        Assert.Equal(["/WebAppConfig.json?d=" + ConfigRig.Millis], rig.Server.Paths);
        Assert.Equal(rig.Server.BaseUrl + "WebAppConfig.json", Constant.AppConfigJsonWebPath);
        Assert.Equal(12, Constant.WebLuaVersion);
        Assert.False(Constant.IsArraignment);
        Assert.Equal(["1.0.0", "1.0.1"], Constant.SourceDcitionary);
        Assert.Equal(["a", "b"], Constant.SourceNamesDcitionary);
        Assert.Equal(["dev-1"], Constant.ReleaseUdid);
        Assert.True(Constant.OpenErrorReporting);
        Assert.Equal("http://reports/", Constant.ReportingServer);
        // Dotted versions are turned into numbers for comparison: 1.0.2 gives 102, for the
        // packaged and the web version alike.
        Assert.Equal((102, 102), (rig.Manager.LocalAppVersion, rig.Manager.webAppVersion));
        Assert.Contains("\"LuaVersion\":12", Constant.WebAppConfigJson);
        Assert.StartsWith("{\"Platform\":\"Android\"", Constant.WebJson);
    }

    /// <summary>
    /// Both bases are read from the web configuration, not from the packaged one. A release build
    /// adds the offered Lua version as a folder, here 12, while a debug build takes one unnumbered
    /// package from the configuration server.
    /// </summary>
    [Theory]
    [InlineData(false, "http://cdn/LuaScripts/12/LuaScripts.zip?d=", "http://cdn/AssetBundle/")]
    [InlineData(true, "http://cfg/LuaScripts/LuaScripts.zip?d=", "http://cfg/AssetBundle/")]
    public void DownloadsComeFromTheContentNetworkInReleaseBuildsAndFromTheConfigurationServerInDebugBuilds(bool debug, string luaZip, string bundles)
    {
        using var rig = new ConfigRig(debug: debug);

        rig.InitConfig();

        Assert.Equal(luaZip + ConfigRig.Millis, Constant.LuaWebZipUrl);
        Assert.Equal(bundles, Constant.AssetBundleZipUrl);
        Assert.Equal(debug, Constant.GameIsDebug);
    }

    [Fact]
    public void WithAReplacedServerTheDownloadBasesThatNameThePackagedOneFollowIt()
    {
        using var rig = new ConfigRig(debug: true);
        // The packaged configuration now names the same server as the ConfigSever of the web
        // configuration. That match is what makes the download bases move to the override.
        rig.Packaged("{\"Platform\":\"Android\",\"AppVersion\":\"1.0.2\",\"ConfigSever\":\"http://cfg/\",\"IsDebug\":true}");
        rig.Manager.ConfigServerOverride = rig.Server.BaseUrl;

        rig.InitConfig();

        Assert.Equal(rig.Server.BaseUrl + "LuaScripts/LuaScripts.zip?d=" + ConfigRig.Millis, Constant.LuaWebZipUrl);
        Assert.Equal(rig.Server.BaseUrl + "AssetBundle/", Constant.AssetBundleZipUrl);
        // The content network's base does not name the packaged server, so the override leaves it
        // as it was.
        Assert.Equal("http://cdn/", rig.Manager.WebAppConfig!.CdnConfigSever);
    }

    [Fact]
    public void AReviewVersionEqualToThePackagedOneSetsReviewMode()
    {
        // 1.0.2 is the rig's default packaged version. The other tests leave the review version
        // empty, which matches nothing.
        using var rig = new ConfigRig(webJson: ConfigRig.WebJson(review: "1.0.2"));

        rig.InitConfig();

        Assert.True(Constant.IsArraignment);
    }

    [Fact]
    public void InstalledVersionsInThePreferencesWinOverThePackagedOnes()
    {
        using var rig = new ConfigRig();
        // Equal to the packaged version, so no repair happens that would throw away the 9 and the
        // 1.0.7 set below.
        rig.Prefs.SetString("RepairVersion", "1.0.2");
        rig.Prefs.SetInt("LuaVersion", 9);
        rig.Prefs.SetString("AssetBundleVersion", "1.0.7");

        rig.InitConfig();

        Assert.Equal((9, "1.0.7"), (Constant.LuaVersion, Constant.AssetBundleVersion));
    }

    [Fact]
    public void AnUpgradeRepairsOnceWipingTheDownloadsThenStartsWithThePackagedVersions()
    {
        using var rig = new ConfigRig(appVersion: "1.0.2");
        // 1.0.1 is older than the packaged 1.0.2, and that alone asks for the repair; the Unzip
        // flag of 0 does not, but its key has to disappear all the same.
        rig.Prefs.SetString("RepairVersion", "1.0.1");
        rig.Prefs.SetInt("LuaVersion", 9);
        rig.Prefs.SetInt("Unzip", 0);
        rig.Persistent.Write("LuaScripts/main.lua");
        rig.Persistent.Write("AssetBundle/deep/x.bundle");
        rig.Persistent.Write("LuaScripts.zip");

        rig.InitConfig();

        Assert.Equal(1, rig.Repairs);
        Assert.Empty(Directory.EnumerateFileSystemEntries(rig.Persistent.Path));
        Assert.Equal("1.0.2", rig.Prefs.GetString("RepairVersion"));
        Assert.Equal(3, rig.Prefs.GetInt("LuaVersion"));
        Assert.False(rig.Prefs.HasKey("Unzip"));
        // The repair restarts the load, so InitConfig runs twice, yet there is one handler call
        // and one request: the first pass ends at the repair, before it fetches anything.
        Assert.Equal(1, rig.Handled);
        Assert.Single(rig.Server.Paths);
    }

    /// <summary>
    /// Equality and a newer stored version both count as up to date. The newer 1.0.3 is not lowered
    /// to the packaged 1.0.2 either.
    /// </summary>
    [Theory]
    [InlineData("1.0.3")]
    [InlineData("1.0.2")]
    public void ANewerOrEqualStoredVersionDoesNotRepairAndStays(string stored)
    {
        using var rig = new ConfigRig(appVersion: "1.0.2");
        rig.Prefs.SetString("RepairVersion", stored);
        rig.Persistent.Write("LuaScripts/main.lua");

        rig.InitConfig();

        Assert.Equal(0, rig.Repairs);
        Assert.Equal(stored, rig.Prefs.GetString("RepairVersion"));
        Assert.True(File.Exists(rig.Persistent.Sub("LuaScripts/main.lua")));
    }

    [Fact]
    public void AStoredVersionThatIsNoVersionLeadsToTheRepairWithOneClearLine()
    {
        using var rig = new ConfigRig();
        // This text cannot be compared as a version, so it is handled like an outdated one: one
        // log line that quotes it, then the repair, which stores 1.0.2.
        rig.Prefs.SetString("RepairVersion", "one.two");
        using var log = new LogCapture("RepairVersion = \"one.two\"");

        rig.InitConfig();

        Assert.Equal(1, rig.Repairs);
        Assert.Single(log.Entries);
        Assert.Equal("1.0.2", rig.Prefs.GetString("RepairVersion"));
    }

    /// <summary>
    /// Each row gives a label, the server's answer and a piece of the reason expected in the log.
    /// Several bodies offer Lua version 40, so an answer applied in part would show up as 40. The
    /// 404 row carries a complete configuration, which proves that the status decides before the
    /// body does.
    /// </summary>
    public static TheoryData<string, object, string> FailedWebAnswers => new()
    {
        { "not JSON", LoopbackHttp.Text("<html>oops</html>"), "not valid JSON" },
        { "no AppVersion", LoopbackHttp.Text("{\"Platform\":\"Android\",\"LuaVersion\":40}"), "AppVersion is missing" },
        { "AppVersion not a version", LoopbackHttp.Text("{\"AppVersion\":\"beta\",\"LuaVersion\":40}"), "is not a dotted version" },
        { "wrong field type", LoopbackHttp.Text("{\"AppVersion\":\"1.0.2\",\"LuaVersion\":\"40\"}"), "not valid JSON" },
        { "empty", LoopbackHttp.Text(""), "the answer was empty" },
        { "not found", new LoopbackHttp.Answer(404, "{\"AppVersion\":\"1.0.2\",\"LuaVersion\":40}"u8.ToArray()), "HTTP 404" },
    };

    [Theory]
    [MemberData(nameof(FailedWebAnswers))]
    public void AWebAnswerThatBringsNoConfigurationCountsAsAFailedRequestAndStartUpGoesOn(string what, object answer, string reason)
    {
        using var rig = new ConfigRig();
        rig.Web((LoopbackHttp.Answer)answer);
        // 5 is neither the fresh value 0 nor the 40 of the bad answers, so finding it afterwards
        // proves that the field was not touched.
        Constant.WebLuaVersion = 5;
        using var log = new LogCapture("start-up goes on with the installed versions");

        rig.InitConfig();

        Assert.Equal(1, rig.Handled);
        Assert.Equal(5, Constant.WebLuaVersion);
        Assert.Null(Constant.LuaWebZipUrl);
        Assert.Null(rig.Manager.WebAppConfig);
        Assert.Contains(reason, Assert.Single(log.Entries).Message);
        // The label just names the case in the test results; this line uses the parameter and
        // checks nothing about the configuration.
        Assert.NotNull(what);
    }

    [Fact]
    public void WithTheServerDownTheHandlerStillRuns()
    {
        using var rig = new ConfigRig();
        // Port 1 of the local machine takes the place of the rig's server, so the request ends
        // without an HTTP answer.
        rig.Packaged("""{"Platform":"Android","AppVersion":"1.0.2","ConfigSever":"http://127.0.0.1:1/"}""");

        rig.InitConfig();

        Assert.Equal(1, rig.Handled);
        Assert.Equal(0, Constant.WebLuaVersion);
    }

    /// <summary>
    /// The first case is valid JSON that lacks Platform, the second is JSON cut off after a comma.
    /// Both stop the load before any request, each with its own message.
    /// </summary>
    [Theory]
    [InlineData("""{"AppVersion":"1.0.2"}""", "Configs/CommonConfig: Platform is missing")]
    [InlineData("""{"Platform":"Android",""", "Configs/CommonConfig: not a valid configuration")]
    public void APackagedConfigurationWithoutPlatformStopsStartUpWithOneErrorLine(string packaged, string expected)
    {
        using var rig = new ConfigRig();
        rig.Packaged(packaged);
        using var log = new LogCapture("Configs/CommonConfig");

        // Waiting for the handler would not end here, so the rig runs five frames and returns.
        rig.InitConfig(expectHandler: false);

        Assert.Equal(0, rig.Handled);
        Assert.Empty(rig.Server.Paths);
        Assert.StartsWith(expected, Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void JudgeUdidKnowsTheReleaseDevicesOfTheWebConfiguration()
    {
        using var rig = new ConfigRig();
        // Before the load no release devices are known, so even the device listed in the web
        // configuration is refused.
        Assert.False(AppConfigManager.JudgeUdid("dev-1"));

        rig.InitConfig();

        Assert.False(AppConfigManager.JudgeUdid("dev-2"));
        Assert.False(Constant.IsRelease);
        // The call also has a side effect: a listed device turns Constant.IsRelease on, which the
        // refused one before it did not.
        Assert.True(AppConfigManager.JudgeUdid("dev-1"));
        Assert.True(Constant.IsRelease);
    }

    [Fact]
    public void UpdatingTheVersionsStoresThem()
    {
        using var rig = new ConfigRig();
        rig.InitConfig();

        // Takes no argument because it adopts the web version, 12 here, while the bundle version
        // is given by the caller. Both go to Constant and to the preferences, so the next start
        // finds them.
        rig.Manager.UpdateLuaVersion();
        rig.Manager.UpdateAssetBundleVersion("1.0.1");

        Assert.Equal((12, 12), (Constant.LuaVersion, rig.Prefs.GetInt("LuaVersion")));
        Assert.Equal(("1.0.1", "1.0.1"), (Constant.AssetBundleVersion, rig.Prefs.GetString("AssetBundleVersion")));
    }
}
