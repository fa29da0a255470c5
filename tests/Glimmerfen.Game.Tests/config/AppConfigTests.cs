/*
 * Checks how AppConfig turns a locale into one of two languages, picks the settings entry for that
 * language, and reports settings it cannot use. Most cases build or load their own settings; one
 * reads the shared instance to check the packaged ones.
 */
#nullable enable
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Tests.Framework;

namespace Glimmerfen.Game.Tests.Config;

public sealed class AppConfigTests
{
    /// <summary>
    /// "zu_ZA" shows that a leading z is not enough to count as Chinese.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "cn")]
    [InlineData("zh_TW.UTF-8", "cn")]
    [InlineData("zh-Hant", "cn")]
    [InlineData("zh", "cn")]
    [InlineData("fr_FR.UTF-8", "en")]
    [InlineData("zu_ZA", "en")]
    [InlineData("C", "en")]
    [InlineData("", "en")]
    public void ChineseInAnyScriptOrRegionIsCnAndEverythingElseEn(string locale, string lang) =>
        Assert.Equal(lang, AppConfig.LangOf(locale));

    /// <summary>
    /// With two entries for the same language the earlier one wins, so "en", "cn", "cn" gives
    /// position 1.
    /// </summary>
    [Theory]
    [InlineData("zh_TW.UTF-8", new[] { "en", "cn" }, 1)]
    [InlineData("fr_FR.UTF-8", new[] { "cn", "en" }, 1)]
    [InlineData("fr_FR.UTF-8", new[] { "cn" }, 0)]
    [InlineData("zh_CN.UTF-8", new[] { "en", "cn", "cn" }, 1)]
    public void TheEntryOfTheLanguageOrElseTheFirstIsUsed(string locale, string[] entries, int chosen)
    {
        // Each entry carries its own position as its address, so the address returned tells which
        // entry was chosen.
        var config = new AppConfig { localizedConfigs = entries.Select((lang, i) => new LocalizedConfig { lang = lang, configURL = i.ToString(System.Globalization.CultureInfo.InvariantCulture) }).ToList() };
        Assert.Equal(chosen.ToString(System.Globalization.CultureInfo.InvariantCulture), config.GetLocalizedConfig(AppConfig.LangOf(locale))!.configURL);
    }

    [Fact]
    public void ThePackagedSettingsNameAConfigurationAddressForBothLanguages()
    {
        // The braces are literal text here: the packaged address must still hold both
        // placeholders, unfilled.
        foreach (var lang in new[] { "cn", "en" })
            Assert.Contains("GameConfig/{0}/GameConfig.json?t={1}", AppConfig.Instance.GetLocalizedConfig(lang)!.configURL, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, "missing")]
    [InlineData("{ \"localizedConfigs\": { \"lang\": \"cn\" } }", "$.localizedConfigs")]
    public void UnusableSettingsGiveOneLineAndNoEntries(string? json, string says)
    {
        using var log = new LogCapture(AppConfig.ResourcePath);
        // Unusable settings do not throw; Load returns a configuration in which the lookup finds
        // nothing.
        Assert.Null(AppConfig.Load(json).GetLocalizedConfig("cn"));
        Assert.Contains(says, Assert.Single(log.Entries).Message, StringComparison.Ordinal);
    }
}
