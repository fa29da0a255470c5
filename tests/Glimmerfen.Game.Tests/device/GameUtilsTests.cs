/*
 * Checks the general helpers, which take plain values and give back text, numbers or types: time
 * and version handling, hashing, JSON, class lookup and timing. Most are covered by tables of
 * input and result whose rows mark the edge cases. The tests share no state, and the one that
 * reads the log filters by a name of its own.
 */
using System.Text;
using Glimmerfen.Game.Device;

namespace Glimmerfen.Game.Tests.Device;

public class GameUtilsTests
{
    private const long Hour = GameUtils.HOUR_IN_MILLIS, Minute = GameUtils.MINUTE_IN_MILLIS;

    /// <summary>
    /// Hours run past 24 and take a third digit when needed. Part seconds are dropped: 59,999 ms
    /// shows as 59 and 999 ms as 0.
    /// </summary>
    [Theory]
    [InlineData(1 * Hour + 2 * Minute + 3000, "01:02:03")]
    [InlineData(0L, "00:00:00")]
    [InlineData(100 * Hour, "100:00:00")]
    [InlineData(10 * Hour + 59 * Minute + 59999, "10:59:59")]
    [InlineData(999L, "00:00:00")]
    [InlineData(25 * Hour + 10 * Minute, "25:10:00")]
    public void FormatLeftTimeWritesHoursMinutesSecondsWithTwoDigitsAtLeast(long left, string expected) =>
        Assert.Equal(expected, GameUtils.formatLeftTime(left));

    /// <summary>
    /// Missing parts count as zero, so 1.2 equals 1.2.0. Parts compare as numbers, so 1.10 is above
    /// 1.9 although it sorts below it as text.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("2", "10", -1)]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("1.2.3", "1.2.4", -1)]
    [InlineData("1.0.0.1", "1", 1)]
    [InlineData("0", "0.0.0", 0)]
    public void CompareVersionComparesPartByPartAsNumbers(string one, string two, int expected)
    {
        Assert.Equal(expected, GameUtils.compareVersion(one, two));
        // Swapping the arguments must flip the sign, so each row also covers the opposite case.
        Assert.Equal(-expected, GameUtils.compareVersion(two, one));
    }

    /// <summary>
    /// Two dots in a row enclose an empty part, and an empty version is a single empty part;
    /// neither can be read as a number.
    /// </summary>
    [Theory]
    [InlineData("1.x", "1.2")]
    [InlineData("1..2", "1.2")]
    [InlineData("", "1")]
    public void CompareVersionFailsOnAPartThatIsNoWholeNumber(string one, string two) =>
        Assert.Throws<FormatException>(() => GameUtils.compareVersion(one, two));

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("a", "A")]
    [InlineData("coinSystem", "CoinSystem")]
    [InlineData("Already", "Already")]
    [InlineData("1st", "1st")]
    public void CapitializeUpperCasesOnlyTheFirstCharacter(string input, string expected) =>
        Assert.Equal(expected, GameUtils.Capitialize(input));

    [Theory]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    public void MD5EncryptGivesTheLowerCaseHexDigestOfTheUtf8Bytes(string input, string expected)
    {
        Assert.Equal(expected, GameUtils.MD5Encrypt(input));
        // Length 16 gives characters 8 to 23 of the 32-digit digest. Other lengths, such as 7
        // here, give the whole digest and do not shorten it.
        Assert.Equal(expected.Substring(8, 16), GameUtils.MD5Encrypt(input, 16));
        Assert.Equal(expected, GameUtils.MD5Encrypt(input, 32));
        Assert.Equal(expected, GameUtils.MD5Encrypt(input, 7));
    }

    [Fact]
    public void MD5EncryptOfAbcWithLength16IsTheMiddleHalf() =>
        Assert.Equal("3cd24fb0d6963f7d", GameUtils.MD5Encrypt("abc", 16));

    [Fact]
    public void MD5EncryptUsesTheGivenEncoding()
    {
        // The expected digest is computed directly from the UTF-16 bytes, where each of these
        // letters takes two bytes instead of one.
        var utf16 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.Unicode.GetBytes("abc")));

        Assert.Equal(utf16, GameUtils.MD5Encrypt("abc", Encoding.Unicode));
        Assert.NotEqual(GameUtils.MD5Encrypt("abc"), utf16);
    }

    /// <summary>
    /// Null and empty input give null, not the digest that MD5 defines for zero bytes.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void MD5EncryptOfNothingIsNothing(string input)
    {
        Assert.Null(GameUtils.MD5Encrypt(input));
        Assert.Null(GameUtils.MD5Encrypt(input, 16));
        Assert.Null(GameUtils.MD5Encrypt(input, Encoding.UTF8));
    }

    [Fact]
    public void DictionaryToJsonPutsABlankAfterEachColonOnly()
    {
        Assert.Equal("{\"a\": \"1\",\"b\": \"x\"}", GameUtils.DictionaryToJson(new Dictionary<string, string> { ["a"] = "1", ["b"] = "x" }));
        // A null value is written as an empty string, not as JSON null.
        Assert.Equal("{\"level\": \"\"}", GameUtils.DictionaryToJson(new Dictionary<string, string> { ["level"] = null }));
        Assert.Equal("{}", GameUtils.DictionaryToJson(new Dictionary<string, string>()));
    }

    [Fact]
    public void DictionaryToJsonEscapesValuesIntoValidJson()
    {
        // The path has a colon inside its value. Putting a blank after that one as well would turn
        // c:\d into c: \d and break the round trip.
        var map = new Dictionary<string, string> { ["q"] = "say \"hi\"\n", ["b"] = "c:\\d" };

        var parsed = Newtonsoft.Json.JsonConvert.DeserializeObject<Dictionary<string, string>>(GameUtils.DictionaryToJson(map));

        Assert.Equal(map, parsed);
    }

    /// <summary>
    /// The full name is what tells the two BezierUtils classes apart. The short name is tried for
    /// names such as GameUtils and PlayerPrefs.
    /// </summary>
    [Fact]
    public void GetClassByNamePrefersTheFullNameThenTheShortName()
    {
        Assert.Equal(typeof(GameUtils), GameUtils.GetClassByName("Glimmerfen.Game.Device.GameUtils"));
        Assert.Equal(typeof(GameUtils), GameUtils.GetClassByName("GameUtils"));
        Assert.Equal(typeof(Glimmerfen.Game.Framework.PlayerPrefs), GameUtils.GetClassByName("PlayerPrefs"));
        Assert.Equal(typeof(Glimmerfen.Game.Device.BezierUtils), GameUtils.GetClassByName("Glimmerfen.Game.Device.BezierUtils"));
        Assert.Equal(typeof(Glimmerfen.Game.Device.Utilities.BezierUtils), GameUtils.GetClassByName("Glimmerfen.Game.Device.Utilities.BezierUtils"));
    }

    /// <summary>
    /// The lower-case row shows that the lookup is case-sensitive. Empty and null names give null
    /// and do not throw.
    /// </summary>
    [Theory]
    [InlineData("NoSuchClassAnywhere")]
    [InlineData("glimmerfen.game.device.gameutils")]
    [InlineData("")]
    [InlineData(null)]
    public void GetClassByNameGivesNothingWhenNoClassMatches(string name) =>
        Assert.Null(GameUtils.GetClassByName(name));

    [Fact]
    public void RecordTimeRunsTheActionAndLogsItsDuration()
    {
        // The unique name keeps the log filter from catching lines of other tests.
        var name = "load-" + Guid.NewGuid().ToString("N");
        int runs = 0;
        using var log = new Glimmerfen.Game.Tests.Framework.LogCapture(name);

        GameUtils.RecordTime(() => runs++, name);

        Assert.Equal(1, runs);
        Assert.Matches("^Execute " + name + ": [0-9]+ms$", Assert.Single(log.Entries).Message);
    }

    [Fact]
    public void ConvertTimeMillisCountsFromTheEpochInUtc()
    {
        // One day of 86,400,000 ms plus 3,723,004 ms, which is 1 h 2 min 3 s 4 ms.
        var at = GameUtils.ConvertTimeMillis(86400000L + 3723004L);

        Assert.Equal(new DateTime(1970, 1, 2, 1, 2, 3, 4, DateTimeKind.Utc), at);
        // DateTime equality ignores the kind, so it needs an assertion of its own.
        Assert.Equal(DateTimeKind.Utc, at.Kind);
    }
}
