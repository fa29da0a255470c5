/*
 * Checks how a POSIX locale becomes a language tag and that the desktop reports a model and a
 * system.
 */
using Glimmerfen.Game.Device;

namespace Glimmerfen.Game.Tests.Device;

public class DesktopDeviceTests
{
    /// <summary>
    /// Encoding and modifier are cut off and the underscore becomes a hyphen. C and POSIX name no
    /// language, so they give null like an empty or absent locale.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "zh-CN")]
    [InlineData("zh_TW", "zh-TW")]
    [InlineData("en_US.UTF-8@euro", "en-US")]
    [InlineData("de", "de")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void LanguageTagReadsThePosixLocale(string locale, string expected) =>
        Assert.Equal(expected, DesktopDevice.LanguageTag(locale));

    [Fact]
    public void ModelAndSystemAreNeverEmpty()
    {
        Assert.False(string.IsNullOrWhiteSpace(DesktopDevice.Model()));
        Assert.False(string.IsNullOrWhiteSpace(DesktopDevice.SystemDescription()));
    }
}
