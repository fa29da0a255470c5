/*
 * Checks how a configuration document is read, how a player is given one labelled variant, and how
 * loading goes on when the served copy is late, absent or broken. Choosing and parsing are called
 * directly. Loading runs in a ConfigRig, whose scripted fetch and stepped frames take the place of
 * network and clock, and whose lists and failure count show what the listeners were told. The
 * chosen label is stored in PlayerPrefs, so a second rig in the same test starts with the first
 * one's choice.
 */
#nullable enable
using CsCheck;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Config;

public sealed class ConfigManagerTests : GameTest
{
    private static GameConfigGroup<CandyConfig> Group(params (string label, int ratio)[] variants) => new()
    {
        configs = variants.Select(v => new CandyConfig { userLabel = v.label, labelRatio = v.ratio }).ToList(),
    };

    /// <summary>
    /// Each row holds the variants with their ratios, the stored label, the draw, and the label
    /// that must be chosen.
    /// </summary>
    public static TheoryData<(string, int)[], string, int, string> Choices => new()
    {
        // A new player draws by the ratios: 0–29 the first, 30–99 the second.
        { [("UserA", 30), ("UserB", 70)], "", 29, "UserA" },
        { [("UserA", 30), ("UserB", 70)], "", 30, "UserB" },
        { [("UserA", 30), ("UserB", 70)], "", 99, "UserB" },
        // Ratios adding up to less than the draw fall back to the first variant.
        { [("UserA", 20), ("UserB", 30)], "", 60, "UserA" },
        // A stored label that vanished, or differs in case, is drawn anew.
        { [("UserA", 30), ("UserB", 70)], "UserC", 10, "UserA" },
        { [("UserA", 30), ("UserB", 70)], "userb", 10, "UserA" },
        // Huge ratios do not wrap around.
        { [("UserA", int.MaxValue), ("UserB", int.MaxValue)], "", 99, "UserA" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void ALabelIsDrawnByRatioWhenTheStoredOneIsNotThere((string, int)[] variants, string stored, int draw, string chosen) =>
        Assert.Equal(chosen, Group(variants).GetConfigByLabel(stored, () => draw).userLabel);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AStoredLabelIsKeptWithoutADrawAtAnyPosition(int position)
    {
        var labels = new List<(string, int)> { ("UserA", 50), ("UserC", 50) };
        // With a ratio of 0 no draw could select UserB, and the draw function throws if called, so
        // only the stored label can lead to it.
        labels.Insert(position, ("UserB", 0));
        var chosen = Group([.. labels]).GetConfigByLabel("UserB", () => throw new InvalidOperationException("drew"));
        Assert.Equal("UserB", chosen.userLabel);
    }

    [Fact]
    public void TheRemoteVariantIsChosenStoredAndToldOnce()
    {
        var fetch = ScriptedFetch.Serving(ConfigRig.TwoVariants);
        // A draw of 30 is the first value past UserA's 0 to 29. Without a packaged copy the
        // variant can only come from the fetch.
        var rig = new ConfigRig(fetch, packaged: null, draw: 30).Start().Run(5);
        Assert.Equal("UserB", Assert.Single(rig.Ready).userLabel);
        Assert.Equal("remote", rig.Manager.Source);
        Assert.Equal("UserB", PlayerPrefs.GetString("userLabel"));
        Assert.Equal(1, fetch.Calls);

        // The next run keeps the variant whatever it draws.
        var next = new ConfigRig(ScriptedFetch.Serving(ConfigRig.TwoVariants), packaged: null, draw: 0).Start().Run(5);
        Assert.Equal("UserB", Assert.Single(next.Ready).userLabel);
    }

    [Fact]
    public void ARemoteThatIsDownLeavesThePackagedCopyForTheWholeRun()
    {
        var fetch = ScriptedFetch.Down();
        // 200 frames of half a second cover 100 seconds, long enough to show that no retry follows
        // once the packaged copy has been used.
        var rig = new ConfigRig(fetch, draw: 5).Start().Run(200, 0.5f);
        Assert.Equal("UserA", Assert.Single(rig.Ready).userLabel);
        Assert.Equal("packaged", rig.Manager.Source);
        // A fetch without an answer is not counted as a failure when the packaged copy can replace
        // it, whereas a served document that cannot be read is.
        Assert.Equal(0, rig.Failures);
        Assert.Equal(1, fetch.Calls);
    }

    [Fact]
    public void WithNeitherCopyTheLoadRetriesEveryFiveSeconds()
    {
        // Attempts are numbered from 0, so the first two time out and the third succeeds.
        var fetch = new ScriptedFetch(n => n < 2 ? new ConfigAnswer { error = "timed out" } : new ConfigAnswer { text = ConfigRig.TwoVariants });
        // 40 frames of 0.1 seconds stop at about 4 seconds, before the first retry.
        var rig = new ConfigRig(fetch, packaged: null).Start().Run(40);
        Assert.Equal(1, fetch.Calls);
        Assert.Equal(1, rig.Failures);
        Assert.Empty(rig.Ready);
        // This brings the total to about 11 seconds, past the retries near 5 and 10. The third
        // call succeeds, so the failures stay at 2.
        rig.Run(70);
        Assert.Equal(3, fetch.Calls);
        Assert.Equal(2, rig.Failures);
        Assert.Single(rig.Ready);
    }

    /// <summary>
    /// The cases range from text that is not JSON, through values of the wrong type, to valid JSON
    /// without a usable variant. The last is well formed but padded with spaces beyond
    /// ConfigText.MaxLength, so only its length is at fault.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { "<html>502 Bad Gateway</html>", "'<' is an invalid start of a value" },
        { """{ "configs": [ { "userLabel": "UserA", "labelRatio": "half" } ] }""", "$.configs[0].labelRatio" },
        { """{ "configs": [ { "OpenMoneySystem": 1 } ] }""", "$.configs[0].OpenMoneySystem" },
        { """{ "configs": [] }""", "configs: the configuration holds no variant" },
        { """{ "enableConfigLoader": true }""", "configs: the configuration holds no variant" },
        { """{ "configs": [ null ] }""", "configs[0]: null is not a variant" },
        { "[1, 2]", "could not be converted" },
        { "null", "JSON null" },
        { """{ "configs": [ { "userLabel": "" """ + new string(' ', ConfigText.MaxLength) + "} ] }", "more than the" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void ABadServedDocumentFailsWithOneLineAndThePackagedCopyStays(string served, string says)
    {
        using var log = new LogCapture("game configuration http://config.test/");
        // The packaged copy is chosen from by the same ratios, so a draw of 50 gives UserB.
        var rig = new ConfigRig(ScriptedFetch.Serving(served), draw: 50).Start().Run(5);
        Assert.Equal(1, rig.Failures);
        var line = Assert.Single(log.Entries);
        Assert.Contains(says, line.Message, StringComparison.Ordinal);
        Assert.Equal("UserB", Assert.Single(rig.Ready).userLabel);
        Assert.Equal("packaged", rig.Manager.Source);
    }

    [Fact]
    public void ABadDocumentWithoutAGoodPackagedCopyEndsTheLoadWithoutAVariant()
    {
        var fetch = ScriptedFetch.Serving("{ not json");
        // The packaged text parses but holds no variant, so it adds a second failure to that of
        // the served document.
        var rig = new ConfigRig(fetch, packaged: "{ \"configs\": [] }").Start().Run(100, 0.5f);
        Assert.Equal(2, rig.Failures);
        Assert.Empty(rig.Ready);
        // Over 50 seconds there is still one call: a document that arrives but cannot be read is
        // not fetched again, unlike a fetch that brings no answer.
        Assert.Equal(1, fetch.Calls);
        // Even with no variant loaded GetConfig returns an object, here with a ratio of 100, so
        // callers get something to read.
        Assert.Equal(100, rig.Manager.GetConfig().labelRatio);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillHear()
    {
        using var log = new LogCapture("ready listener threw");
        var rig = new ConfigRig(ScriptedFetch.Serving(ConfigRig.TwoVariants));
        // The listener is added before Start so that it is in place when the variant is announced.
        rig.Manager.OnConfigLoadedEvent += _ => throw new InvalidOperationException("broken");
        rig.Start().Run(5);
        Assert.Single(rig.Ready);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void ARemoteListenerWaitsForTheRemoteDocumentRetryingEverySecond()
    {
        // The first three attempts fail. The fourth serves UserZ instead of UserA, which makes the
        // remote variant distinguishable from the packaged one.
        var fetch = new ScriptedFetch(n => n < 3 ? new ConfigAnswer { error = "down" } : new ConfigAnswer { text = ConfigRig.TwoVariants.Replace("UserA", "UserZ", StringComparison.Ordinal) });
        // These 12 frames cover 3 seconds: the ready listener already has the packaged variant
        // while the remote listener is still waiting.
        var rig = new ConfigRig(fetch, draw: 0).Start(remoteListener: true).Run(12, 0.25f);
        Assert.Equal("UserA", Assert.Single(rig.Ready).userLabel);
        Assert.Empty(rig.Remote);
        rig.Run(20, 0.25f);
        // The stored label vanished from the remote document, so the player is drawn anew.
        Assert.Equal("UserZ", Assert.Single(rig.Remote).userLabel);
        // The run goes on to 8 seconds, so a count of 4 also shows that fetching stops after the
        // first success.
        Assert.Equal(4, fetch.Calls);
    }

    public static TheoryData<string, int, int> Intervals => new()
    {
        { "{}", 50, 10 },
        { """{ "RewardTimeInterval": 0, "RewardFailTimeInterval": 0 }""", 50, 10 },
        { """{ "RewardTimeInterval": 35, "RewardFailTimeInterval": 4 }""", 35, 4 },
    };

    [Theory]
    [MemberData(nameof(Intervals))]
    public void RewardTimingsOfZeroOrAbsentAreTheirDefaults(string variant, int reward, int fail)
    {
        var config = ConfigText.ReadGroup<CandyConfig>($$"""{ "configs": [ {{variant}} ] }""", "test").configs![0];
        // ApplySwitches copies the timings into GameplayConstants, which is why the results are
        // read there and not from the variant.
        GameConfigManager.ApplySwitches(config);
        Assert.Equal(reward, GameplayConstants.RewardTimeInterval);
        Assert.Equal(fail, GameplayConstants.RewardFailTimeInterval);
    }

    /// <summary>
    /// Known keys and brackets let some generated texts get as far as the fields, while 99999999999
    /// exceeds a 32-bit integer and 1e400 the range of a double.
    /// </summary>
    private static readonly Gen<string> JsonPiece = Gen.OneOf(
        "{", "}", "[", "]", ",", ":", "\"configs\"", "\"userLabel\"", "\"labelRatio\"", "\"serverURL\"", "\"urls\"", "\"adConfigs\"",
        "\"gameParameters\"", "\"x\"", "1", "-1", "99999999999", "1.5", "true", "null", "\"", " ", "\\u0000", "1e400");

    /// <summary>
    /// A text that happens to parse passes too; an exception of another type escapes the catch and
    /// fails the sample.
    /// </summary>
    [Fact]
    public void GeneratedDocumentsOnlyEverFailWithTheConfigurationError() =>
        Gen.OneOf(JsonPiece.Array[0, 60].Select(string.Concat), Gen.String).Sample(text =>
        {
            try { ConfigText.ReadGroup<CandyConfig>(text, "fuzz"); }
            catch (ConfigException) { }
        }, iter: 5000);
}
