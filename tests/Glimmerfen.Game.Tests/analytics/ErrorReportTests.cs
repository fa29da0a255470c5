/*
 * Checks how errors are filtered, formatted and posted to a server. Tests feed errors through
 * After, which moves a manual clock and calls AddError; accepted texts land in the sent list
 * through the Reported event, while the posts go out in the background to a stub server. Filtering
 * and text can therefore be asserted at once, but anything about the server must first go through
 * Wait or WaitForPosts. One test attaches a second report to the global log to cover errors raised
 * on other threads.
 */
#nullable enable
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Glimmerfen.Engine;
using Glimmerfen.Game.Analytics;
using Glimmerfen.Game.Tests.Progress;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Analytics;

public sealed class ErrorReportTests : GameTest
{
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 8, 0, 0, TimeSpan.Zero);
    private readonly ManualClock clock = new(Start);
    private readonly StubGameServer server = new();
    private readonly ErrorReport report;
    private readonly List<string> sent = new();

    public ErrorReportTests()
    {
        report = new ErrorReport(clock, "com.glimmerfen.test", "1.2.3");
        report.severUrl = server.BaseUrl + ErrorReport.Path;
        // Collects the text of each accepted error on the calling side, independently of whether
        // its post succeeds.
        report.Reported += sent.Add;
    }

    /// <summary>
    /// The report is stopped before the server goes away, so no post is left running against a
    /// closed address.
    /// </summary>
    public override void Dispose()
    {
        report.Stop();
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Advances the clock before adding the error, so the seconds are the gap since the previous
    /// one.
    /// </summary>
    private void After(double seconds, string condition, string stack = "stack")
    {
        clock.Advance(TimeSpan.FromSeconds(seconds));
        report.AddError(condition, stack);
    }

    /// <summary>
    /// Each row lists errors with their gaps in seconds and then the conditions that should be
    /// sent. In the first row the errors come at 1.00, 1.05 and 1.10 s: "c" is 0.1 s after "a" but
    /// only 0.05 s after "b", so it is dropped too. The last two rows lie far apart in time and are
    /// dropped for a repeated condition or a repeated stack alone.
    /// </summary>
    public static TheoryData<string, (double Seconds, string Condition, string Stack)[], string[]> Spacing => new()
    {
        // Each error seen, sent or not, restarts the spacing.
        { "three 50 ms apart", [(1, "a", "s1"), (0.05, "b", "s2"), (0.05, "c", "s3")], ["a"] },
        { "0.15 s apart", [(1, "a", "s1"), (0.15, "b", "s2")], ["a", "b"] },
        { "two identical within 0.1 s", [(1, "a", "s1"), (0.09, "a", "s1")], ["a"] },
        { "the same condition a minute later", [(1, "a", "s1"), (60, "a", "s2")], ["a"] },
        { "another condition with a stack already sent", [(1, "a", "s1"), (60, "b", "s1")], ["a"] },
    };

    [Theory, MemberData(nameof(Spacing))]
    public void ErrorsTooCloseOrAlreadySentAreDropped(string why, (double Seconds, string Condition, string Stack)[] errors, string[] expected)
    {
        foreach (var (seconds, condition, stack) in errors) After(seconds, condition, stack);
        Assert.True(expected.SequenceEqual(sent.Select(ConditionOf)), why + ": " + string.Join(",", sent.Select(ConditionOf)));
    }

    [Fact]
    public void NoAddressSendsNothing()
    {
        // Without an address the error is not even announced through Reported.
        report.severUrl = "";
        After(1, "a");
        Assert.Empty(sent);
    }

    [Fact]
    public void TheTextLeadsWithTheScriptsInfoWhenSetAndWithTheIdentifierWhenNot()
    {
        // After moves the clock one second before the report reads it, so the expected time is
        // taken one second ahead.
        var time = clock.GetLocalNow().DateTime + TimeSpan.FromSeconds(1);
        After(1, "boom", "at Foo()");
        report.SetLuaInfo("scene=home");
        After(1, "bang", "at Bar()");
        // With no script info set the text starts with the line break that would follow it. The
        // time is formatted in the current culture, so the expectation uses the same culture.
        Assert.Equal("\nLuaInfoAPPIdentifier:com.glimmerfen.test\nAppVersion:1.2.3\nTime:" + time.ToString("G", CultureInfo.CurrentCulture)
                     + "\nErrorCondition:boom\nErrorStackTraceat Foo()\n", sent[0]);
        Assert.StartsWith("scene=home\nLuaInfoAPPIdentifier:com.glimmerfen.test\n", sent[1]);
    }

    /// <summary>
    /// The two lengths fall on either side of the size at which the framing of the body changes.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(40_000)]
    public void TheServerGetsTheFramedTextWithTheInstallIdAndNoContentType(int conditionLength)
    {
        report.DeviceId = "0123456789abcdef0123456789abcdef";
        After(1, new string('e', conditionLength));
        Wait(() => server.Requests.Count == 1);
        var request = server.Requests[0];
        var text = Encoding.UTF8.GetBytes(sent[0]);
        Assert.Equal(ErrorReport.Path, request.Path);
        // A short text is followed by four zero bytes. A long one gets two zero bytes, a four-byte
        // length with the highest byte first, the text and two more zero bytes: 2 + 4 + text + 2,
        // so the length field counts the whole body, itself included.
        if (text.Length + 4 < 32768)
            Assert.Equal([.. text, 0, 0, 0, 0], request.Body);
        else
        {
            int length = text.Length + 8;
            Assert.Equal([0, 0, (byte)(length >> 24), (byte)(length >> 16), (byte)(length >> 8), (byte)length, .. text, 0, 0], request.Body);
        }
        Assert.Equal(report.DeviceId, request.Headers[HttpReport.DeviceHeader]);
        Assert.False(request.Headers.ContainsKey("Content-Type"));
    }

    [Fact]
    public void TheRememberedConditionsAreBoundedAndTheRecentOnesStillDeduplicate()
    {
        // Feeds three times as many distinct errors as are remembered, a second apart so that the
        // spacing drops none of them.
        for (int i = 0; i < ErrorReport.MaxRememberedErrors * 3; i++) After(1, "frame " + i, "stack " + i);
        Assert.Equal(ErrorReport.MaxRememberedErrors, report.errDic.Count);
        int before = sent.Count;
        // The newest condition is still remembered and is dropped despite its new stack, whereas
        // "frame 0" was forgotten long ago and goes out again. That makes exactly one more text.
        After(1, "frame " + (ErrorReport.MaxRememberedErrors * 3 - 1), "other");
        After(1, "frame 0", "stack 0");
        Assert.Equal(before + 1, sent.Count);
        Assert.Equal("frame 0", ConditionOf(sent[^1]));
    }

    [Fact]
    public void ASlowEndpointCostsTheCallerNothingAndAFloodIsBoundedByTheQueue()
    {
        // Each answer takes 2 s, so the first post is still open while the whole flood is added.
        var slow = new StubGameServer { Respond = _ => new StubGameServer.Answer(200, [], DelayMs: 2000) };
        try
        {
            report.severUrl = slow.BaseUrl + ErrorReport.Path;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 200; i++) After(1, "flood " + i, "stack " + i);
            var spent = watch.Elapsed;
            // The extra one is the post already taken from the queue and in flight. The rest of
            // the 200 errors must show up as dropped.
            Assert.True(report.Pending <= HttpReport.MaxQueued + 1, $"{report.Pending} pending");
            Assert.True(report.Dropped >= 200 - HttpReport.MaxQueued - 1, $"{report.Dropped} dropped");
            Wait(() => slow.Requests.Count == 1);
            Assert.True(spent < TimeSpan.FromSeconds(2), "the caller waited for the server");
            Thread.Sleep(200);
            // After a further 200 ms there is still a single request, because posts go out one at
            // a time and the first has not been answered.
            Assert.Single(slow.Requests);
        }
        finally { slow.Dispose(); }
    }

    [Fact]
    public void ADownEndpointLosesTheReportQuietly()
    {
        report.severUrl = StubGameServer.Unreachable() + ErrorReport.Path;
        After(1, "lost");
        Assert.True(report.WaitForPosts(TimeSpan.FromSeconds(10)));
        // Dropped does not count a post that failed to connect, so it stays at zero here.
        Assert.Equal(0, report.Dropped);
    }

    [Fact]
    public void ErrorsAndExceptionsOfAnyThreadAreReportedButWarningsAndItsOwnLinesAreNot()
    {
        var texts = new ConcurrentQueue<string>();
        var live = new ErrorReport(new StepClock(), "id", "v");
        live.Reported += texts.Enqueue;
        live.Init(server.BaseUrl + ErrorReport.Path);
        try
        {
            // The log is shared by the whole process and other tests may write to it, so the
            // marker picks out the lines of this test.
            var marker = Guid.NewGuid().ToString("N");
            Log.Warning("warning " + marker);
            Log.Info("info " + marker);
            var worker = new Thread(() => Log.Exception(new InvalidOperationException("worker " + marker)));
            worker.Start();
            // Joining the worker before logging the next error fixes the order of the two expected
            // texts.
            worker.Join();
            Log.Error("error " + marker);
            var mine = texts.Where(t => t.Contains(marker, StringComparison.Ordinal)).Select(ConditionOf).ToList();
            Assert.Equal(["InvalidOperationException: worker " + marker, "error " + marker], mine);
        }
        finally { live.Stop(); }
    }

    /// <summary>
    /// Takes the rest of the first line that starts with "ErrorCondition:"; a text without such a
    /// line makes First throw.
    /// </summary>
    private static string ConditionOf(string text) =>
        text.Split('\n').First(l => l.StartsWith("ErrorCondition:", StringComparison.Ordinal))["ErrorCondition:".Length..];

    /// <summary>
    /// Polls in real time, as the posts do not follow the manual clock, and throws after 30 s so
    /// that a lost report fails the test.
    /// </summary>
    private static void Wait(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the report did not arrive");
            Thread.Sleep(10);
        }
    }

    /// <summary>A clock a second later at every reading, so the spacing never drops an error of another test's log.</summary>
    private sealed class StepClock : TimeProvider
    {
        /// <summary>
        /// Readings may come from several threads at once; the atomic add gives each of them its
        /// own second.
        /// </summary>
        private long ticks = Start.UtcTicks;
        public override DateTimeOffset GetUtcNow() => new(Interlocked.Add(ref ticks, TimeSpan.TicksPerSecond), TimeSpan.Zero);
    }
}
