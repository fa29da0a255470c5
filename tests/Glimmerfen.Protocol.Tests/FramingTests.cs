/*
 * Pins the exact bytes of the two body formats and the mapping from record names to URL paths.
 * MessageProtocol puts four NULs after a JSON record; ReportFraming does the same for short texts
 * but switches to a layout with a length field for long ones. The tests compare framed bytes with
 * literal values and pass them back through TryUnframe, which returns false for a malformed body.
 */
using System.Text;

namespace Glimmerfen.Protocol.Tests;

public class FramingTests
{
    [Fact]
    public void ARecordOfNBytesIsPostedAsNPlusFourBytesEndingInNULs()
    {
        var json = Encoding.UTF8.GetBytes(MessageProtocol.ToJson(new CGData_Game_Pass_V2 { passedID = 12 }));
        var body = MessageProtocol.Frame(new CGData_Game_Pass_V2 { passedID = 12 });

        Assert.Equal("{\"passedID\":12}", Encoding.UTF8.GetString(json));
        // The JSON is 15 bytes, so the framed body is 19.
        Assert.Equal(json.Length + 4, body.Length);
        Assert.Equal(new byte[4], body[^4..]);
        Assert.True(MessageProtocol.TryUnframe(body, out var payload));
        Assert.Equal(json, payload.ToArray());
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'{', (byte)'}', 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'{', (byte)'}', 0, 0, 0, 1 })]
    public void ABodyWithoutTheFourNULTrailerIsNotAMessage(byte[] body)
    {
        Assert.False(MessageProtocol.TryUnframe(body, out _));
    }

    [Fact]
    public void AShortReportIsTheTextAndFourNULs()
    {
        var text = Encoding.UTF8.GetBytes("0123456789");

        var body = ReportFraming.Frame(text);

        Assert.Equal(14, body.Length);
        Assert.Equal(new byte[4], body[^4..]);
        Assert.True(ReportFraming.TryUnframe(body, out var back));
        Assert.Equal(text, back.ToArray());
    }

    [Fact]
    public void ALongReportCarriesItsBodyLengthBigEndianBetweenTwoNULPairs()
    {
        var text = Enumerable.Range(0, 40_000).Select(i => (byte)('a' + i % 26)).ToArray();

        var body = ReportFraming.Frame(text);

        Assert.Equal(40_008, body.Length);
        // Two NULs come first, then a four-byte length: 0x9C48 is 40,008, which counts the whole
        // body and not just the 40,000 bytes of text. With the two closing NULs the overhead is 2
        // + 4 + 2 = 8.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0x9C, 0x48 }, body[..6]);
        Assert.Equal(new byte[2], body[^2..]);
        Assert.True(ReportFraming.TryUnframe(body, out var back));
        Assert.Equal(text, back.ToArray());
    }

    [Theory]
    [InlineData(32_763, 32_767)] // the last length that still takes the short form
    [InlineData(32_764, 32_772)] // the first that takes the long form
    public void TheFormSwitchesWhereTheShortBodyWouldReach32768(int textLength, int bodyLength)
    {
        var body = ReportFraming.Frame(new byte[textLength]);

        Assert.Equal(bodyLength, body.Length);
        Assert.True(ReportFraming.TryUnframe(body, out var back));
        Assert.Equal(textLength, back.Length);
    }

    [Fact]
    public void ALongReportWhoseDeclaredLengthIsWrongIsRefused()
    {
        var body = ReportFraming.Frame(new byte[40_000]);
        // Byte 5 is the lowest byte of the length, so 0x48 becomes 0x49 and the body claims 40,009
        // bytes while holding 40,008.
        body[5] ^= 1;

        Assert.False(ReportFraming.TryUnframe(body, out _));
    }

    [Theory]
    [InlineData("GCData_Login", "/login")]
    [InlineData("CGData_Game_Pass_V2", "/game/pass/v2")]
    [InlineData("GCData_Look_Ad_V2", "/look/ad/v2")]
    [InlineData("GCData_Cash_V2", "/cash/v2")]
    [InlineData("GCData_Cash_Record_V2", "/cash/record/v2")]
    [InlineData("GCData_Cash_Trigger_V2", "/cash/trigger/v2")]
    public void PathsFollowFromTheRecordName(string type, string path)
    {
        // The prefix up to the first underscore is dropped, the rest is lowercased and its
        // underscores become slashes, so CGData and GCData names follow one rule.
        Assert.Equal(path, MessageProtocol.PathFor(type));
        // The replacements turn either prefix into the request name for the argument and the
        // answer name for the expectation, so one list of cases serves both checks.
        Assert.Equal(type.Replace("CGData", "GCData"), MessageProtocol.AnswerTypeFor(type.Replace("GCData", "CGData")));
    }
}
