/*
 * Checks that personal data is masked in report texts while ordinary text passes through
 * unchanged. Both theories call the same pure function, one with data that must be replaced and
 * one with lookalikes that must survive.
 */
#nullable enable
using Glimmerfen.Game.Analytics;

namespace Glimmerfen.Game.Tests.Analytics;

public sealed class ReportMaskTests
{
    /// <summary>
    /// Named fields are masked both as JSON and as key=value pairs, phone numbers also with spaces
    /// or a country code. In paths only the user's folder name is replaced, so the source location
    /// stays readable.
    /// </summary>
    public static TheoryData<string, string> Personal => new()
    {
        { "{\"aliPayAccount\":\"payee@example.com\",\"realName\":\"张三\",\"phoneNumber\":\"13800138000\"}", "{\"aliPayAccount\":\"***\",\"realName\":\"***\",\"phoneNumber\":\"***\"}" },
        { "withdraw failed: realName=张三, aliPayAccount=payee@example.com", "withdraw failed: realName=***, aliPayAccount=***" },
        { "call 138 0013 8000 or +86 13800138000", "call *** or ***" },
        { "{\"secret\":\"c2QomdN4YPJ5tQBu\",\"n\":1}", "{\"secret\":\"***\",\"n\":1}" },
        { "at Foo() in /home/alice/src/Game.cs:line 12", "at Foo() in /home/~/src/Game.cs:line 12" },
        { @"at Foo() in C:\Users\bob\src\Game.cs:line 12", @"at Foo() in C:\Users\~\src\Game.cs:line 12" },
    };

    [Theory, MemberData(nameof(Personal))]
    public void PersonalDataIsMasked(string text, string masked) => Assert.Equal(masked, ReportMask.Mask(text));

    /// <summary>
    /// These come close to a phone number without being one: a short count, eleven digits between
    /// the letters of a hex ID, and a 13-digit timestamp.
    /// </summary>
    [Theory]
    [InlineData("Time:3/1/2026 8:00:00 AM\nErrorCondition:level 12 has 1380 moves")]
    [InlineData("\"udid\":\"ab13812345678cd0123456789abcdef0\",\"currentTimeMillis\":\"1766620800000\"")]
    [InlineData("ErrorStackTrace   at Glimmerfen.Game.Board.GameBoard.Fill() in /src/Board.cs:line 138")]
    public void OrdinaryTextIsKept(string text) => Assert.Equal(text, ReportMask.Mask(text));
}
