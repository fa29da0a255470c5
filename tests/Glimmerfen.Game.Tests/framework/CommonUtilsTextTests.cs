/*
 * Covers the CommonUtils helpers that convert or test plain values: version strings to ints, bytes
 * to hex digits, a string map to JSON, the phone number check and UTF-8 text. They are static
 * calls without shared state, so no test needs any setup. The cases lean on the edges, above all
 * on which input gives a default value and which one throws.
 */
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Tests.Framework;

public class CommonUtilsTextTests
{
    /// <summary>
    /// Without its dots "1.0.10" is read as 1010, and leading zeros vanish, so "0.0.1" is 1. Null
    /// and empty text give 0 and do not throw.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("1.2.3", 123)]
    [InlineData("1.0.10", 1010)]
    [InlineData("1.1.0", 110)]
    [InlineData("2", 2)]
    [InlineData("0.0.1", 1)]
    [InlineData("10.20", 1020)]
    public void VersionTOIntDropsTheDotsAndReadsTheDigits(string version, int expected) =>
        Assert.Equal(expected, CommonUtils.VersionTOInt(version));

    [Fact]
    public void VersionTOIntRanksByDigitsNotByParts()
    {
        // Parts of different widths compare wrongly: 1.0.10 counts as newer than 1.1.0.
        Assert.True(CommonUtils.VersionTOInt("1.0.10") > CommonUtils.VersionTOInt("1.1.0"));
    }

    /// <summary>
    /// "-1.2" would become "-12", which a plain int.Parse accepts, so the sign has to be refused on
    /// purpose. A lone dot leaves no digits and throws, although empty input gives 0.
    /// </summary>
    [Theory]
    [InlineData("1.2a")]
    [InlineData("v1.2")]
    [InlineData("-1.2")]
    [InlineData("1 .2")]
    [InlineData(".")]
    public void VersionTOIntRejectsAnythingButDigitsAndDots(string version) =>
        Assert.Throws<FormatException>(() => CommonUtils.VersionTOInt(version));

    /// <summary>
    /// The text holds only digits and dots, so its format is fine, but the number goes past
    /// int.MaxValue, 2147483647.
    /// </summary>
    [Fact]
    public void VersionTOIntRejectsVersionsTooLongForAnInt() =>
        Assert.Throws<OverflowException>(() => CommonUtils.VersionTOInt("9.9.9.9.9.9.9.9.9.9.9"));

    /// <summary>
    /// The byte 0x0f shows that the leading zero is kept: it must give "0f" and not "f".
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0x00, 0x0f, 0xa0, 0xff }, "000fa0ff")]
    public void FormatMD5WritesTwoLowerCaseDigitsPerByte(byte[] bytes, string expected) =>
        Assert.Equal(expected, CommonUtils.FormatMD5(bytes));

    [Fact]
    public void DictionaryListToJsonStringKeepsTheMapOrderWithoutBlanks()
    {
        Assert.Equal("{\"a\":\"b\"}", CommonUtils.DictionaryListToJsonString(new Dictionary<string, string> { ["a"] = "b" }));
        Assert.Equal("{\"z\":\"1\",\"a\":\"金币\"}",
            CommonUtils.DictionaryListToJsonString(new Dictionary<string, string> { ["z"] = "1", ["a"] = "金币" }));
        Assert.Equal("{}", CommonUtils.DictionaryListToJsonString(new Dictionary<string, string>()));
    }

    [Fact]
    public void DictionaryListToJsonStringEscapesQuotesSoValuesCannotAddKeys()
    {
        // Unescaped, the quote in the name value would end the string early and add an "admin"
        // key. Reading the text back and comparing the maps shows that, and a mishandled backslash
        // as well.
        var map = new Dictionary<string, string> { ["name"] = "x\",\"admin\":\"1", ["path"] = "a\\b" };

        var json = CommonUtils.DictionaryListToJsonString(map);

        var parsed = Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<string, string>>(json);
        Assert.Equal(map, parsed);
    }

    /// <summary>
    /// Eleven digits with an accepted beginning are enough, whatever follows them. Ten digits, a
    /// leading blank or the beginning 128 fail, and null gives false.
    /// </summary>
    [Theory]
    [InlineData("13812345678", true)]
    [InlineData("15012345678", true)]
    [InlineData("12812345678", false)]
    [InlineData("1381234567", false)]
    [InlineData("13812345678999", true)]
    [InlineData("13812345678abc", true)]
    [InlineData(" 13812345678", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsMobilePhoneChecksOnlyTheStart(string input, bool expected) =>
        Assert.Equal(expected, CommonUtils.IsMobilePhone(input));

    [Fact]
    public void GetBytesAndGetStringRoundTripUtf8()
    {
        var bytes = CommonUtils.GetBytes("红包");
        // Each of the two characters takes three bytes in UTF-8.
        Assert.Equal(6, bytes.Length);
        Assert.Equal("红包", CommonUtils.GetString(bytes));
    }
}
