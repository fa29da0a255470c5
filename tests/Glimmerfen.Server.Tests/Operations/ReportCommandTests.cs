/*
 * Posts framed error and event reports to a running server, then runs the report commands on the
 * same database and compares their output. A manual clock sets the receiving times, which decide
 * each group's first and last time and what --since lets through. Error and Event build the report
 * texts, and ReportQueries.ParseError is also tested directly.
 */
using System.Text;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Reports;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Operations;

/// <summary>`server errors` and `server events` over reports that came in through the endpoints.</summary>
[Collection(ConsoleGroup.Name)]
public class ReportCommandTests
{
    private static readonly DateTimeOffset Now = new(2026, 12, 22, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The stack follows its label without a colon, so its leading spaces belong to the stack.
    /// </summary>
    private static string Error(string condition, string stack) =>
        $"\nLuaInfoAPPIdentifier:com.glimmerfen\nAppVersion:1.0.0\nTime:now\nErrorCondition:{condition}\nErrorStackTrace{stack}\n";

    private static string Event(string name, string label) =>
        $"{{\"eventName\":\"{name}\",\"userInfo\":{{\"device\":\"linux\",\"userLabel\":\"{label}\"}},\"parameters\":{{}}}}";

    [Fact]
    public async Task ErrorsAreGroupedByConditionAndEventsCountedPerLabel()
    {
        var clock = new ManualClock(Now);
        await using var server = await TestServer.StartAsync(Databases.Sqlite, o => o.Clock = clock);
        async Task Post(string path, string text, string device)
        {
            // Even an unreadable report must be answered with 200; it is kept and counted as such.
            var answer = await server.Client.PostRawAsync(path, ReportFraming.Frame(Encoding.UTF8.GetBytes(text)), device, null);
            Assert.Equal(200, answer.Status);
        }
        await Post("/MusicError", Error("NullReferenceException: board", "   at A()\n   at B()"), "dev-1");
        clock.Advance(TimeSpan.FromMinutes(5));
        // Same condition, different stack: the two form one group, which shows the stack of the
        // first report.
        await Post("/MusicError", Error("NullReferenceException: board", "   at A()\n   at C()"), "dev-2");
        await Post("/MusicError", Error("IOException: disk", "   at D()"), "dev-1");
        await Post("/MusicError", "not a report", "dev-1");
        foreach (var (name, label) in new[] { ("Level_Start", "A"), ("Level_Start", "A"), ("Level_Win", "A"), ("Level_Start", "B") })
            await Post("/event", Event(name, label), "dev-1");
        await Post("/event", "{\"x\":1}", "dev-1");

        var (status, errors) = ServerCommandLine.Run("errors", "--db", server.Database);
        // Only the report of 12:00 falls out. Three of four remain, still under three conditions,
        // as the second NullReferenceException came at 12:05.
        var (_, since) = ServerCommandLine.Run("errors", "--since", "2026-12-22T12:01:00Z", "--db", server.Database);
        var (_, events) = ServerCommandLine.Run("events", "--db", server.Database);
        var (_, labelled) = ServerCommandLine.Run("events", "--label", "A", "--event", "Level_Start", "--db", server.Database);
        var (bad, badOut) = ServerCommandLine.Run("errors", "--since", "yesterday", "--db", server.Database);

        Assert.Equal(0, status);
        // The larger count comes first. The other two groups tie on count and times, and the one
        // posted later is printed above.
        Assert.Equal(
            """
            conditions=3 reports=4
            count=2 first=2026-12-22 12:00:00Z last=2026-12-22 12:05:00Z condition=NullReferenceException: board
                   at A()
                   at B()
            count=1 first=2026-12-22 12:05:00Z last=2026-12-22 12:05:00Z condition=(unreadable)
            count=1 first=2026-12-22 12:05:00Z last=2026-12-22 12:05:00Z condition=IOException: disk
                   at D()
            """, errors.Trim().ReplaceLineEndings("\n"));
        Assert.StartsWith("conditions=3 reports=3", since);
        // The counts add up to the total, 1 + 2 + 1 + 1 = 5, and the event without a name is
        // listed under the label "-".
        Assert.Equal("events=5\nlabel=- event=(unreadable) count=1\nlabel=A event=Level_Start count=2\nlabel=A event=Level_Win count=1\nlabel=B event=Level_Start count=1",
            events.Trim().ReplaceLineEndings("\n"));
        Assert.Equal("events=2\nlabel=A event=Level_Start count=2", labelled.Trim().ReplaceLineEndings("\n"));
        Assert.Equal(2, bad);
        Assert.StartsWith("glimmer server: --since: 'yesterday'", badOut);
    }

    /// <summary>
    /// Text before ErrorCondition is skipped, and a condition may span lines until ErrorStackTrace.
    /// Without these marks the result is Unreadable with an empty stack.
    /// </summary>
    [Theory]
    [InlineData("\nErrorCondition:boom\nErrorStackTrace at X()\n", "boom", " at X()")]
    [InlineData("lua\nLuaInfoAPPIdentifier:a\nErrorCondition:multi\nline\nErrorStackTrace\n", "multi\nline", "")]
    [InlineData("garbage", ReportQueries.Unreadable, "")]
    public void AReportTextSplitsIntoConditionAndStack(string body, string condition, string stack) =>
        Assert.Equal((condition, stack), ReportQueries.ParseError(body));
}
