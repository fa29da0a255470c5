/*
 * Runs the client's message transport against a local stub server and checks what goes over the
 * wire and what comes back as buffered messages. A test sets the proof, error handler or canned
 * answer first, then calls SendMessage, then steps frames until the expected effect appears,
 * because answers and failures reach the game through the main-thread queue. The proof tests share
 * the stored install secret in the context's preferences with the credential they exercise.
 * SteppedClock, at the end, lets a test set a wrong clock without waiting.
 */
#nullable enable
using System.Text;
using Glimmerfen.Game.Net;
using Glimmerfen.Game.Tests.Support;
using Glimmerfen.Protocol;

namespace Glimmerfen.Game.Tests.Net;

public sealed class TransportTests : NetRig
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case starts with its
    /// own server and an empty request list.
    /// </summary>
    private readonly StubGameServer server = new();

    public override void Dispose()
    {
        // The server goes before the base rig, so it stops answering while the context that its
        // answers are posted to still exists.
        server.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void APayloadOfNBytesIsPostedAsNPlusFourWithTheHeadersAndAProofOfExactlyThoseBytes()
    {
        var credential = InstallCredential.Of(Context.Prefs, TimeProvider.System);
        NetworkManager.Instance.Proof = credential;
        var payload = Encoding.UTF8.GetBytes("{\"passedID\":7}");
        NetworkManager.Instance.SendMessage(server.BaseUrl + "/game/pass/v2", "GCData_Game_Pass_V2", payload, 5000);
        StepUntil(() => server.Requests.Count == 1, "the request");

        var request = server.Requests[0];
        Assert.Equal(payload.Length + 4, request.Body.Length);
        Assert.Equal(payload, request.Body[..payload.Length]);
        // The body ends in four zero bytes after the payload; the proof further down covers them
        // too, so it must be computed after they are appended.
        Assert.All(request.Body[^4..], b => Assert.Equal(0, b));
        Assert.Equal(MessageProtocol.ShippedPackage, request.Headers[MessageProtocol.PackageHeader]);
        Assert.Equal(Glimmerfen.Game.Device.GameUtils.GetUDID(), request.Headers[MessageProtocol.DeviceHeader]);
        Assert.False(request.Headers.ContainsKey("Content-Type"));
        // The test reads the secret back from the preferences, as an independent verifier would
        // hold it, and checks the proof against the method, the path without the host, and the
        // whole body of N + 4 bytes.
        var secret = InstallProof.TryReadSecret(Context.Prefs.GetString(InstallCredential.SecretKey));
        Assert.True(InstallProof.TryParse(request.Headers[InstallProof.ProofHeader], out var proof));
        Assert.True(InstallProof.Verify(secret!, proof, "POST", "/game/pass/v2", request.Body));
    }

    /// <summary>
    /// A server error with a readable body, a missing page, and a 200 with nothing in it: neither a
    /// body alone nor a 200 alone makes a message.
    /// </summary>
    public static TheoryData<int, string> NonAnswers => new()
    {
        { 500, "{\"maxPassedID\":3}" },
        { 404, "" },
        { 200, "" },
    };

    [Theory]
    [MemberData(nameof(NonAnswers))]
    public void AnAnswerOtherThanAFilled200QueuesNothingAndCallsNoErrorHandler(int status, string body)
    {
        int errors = 0;
        NetworkManager.Instance.errorHandlerAction = () => errors++;
        server.Respond = _ => StubGameServer.Json(body, status);
        NetworkManager.Instance.SendMessage(server.BaseUrl + "/game/pass/v2", "GCData_Game_Pass_V2", [], 5000);
        StepUntil(() => server.Requests.Count == 1, "the request");
        // Nothing signals that an answer was dropped, so the test steps on for a while after the
        // request arrived to give a wrong message or callback time to show up.
        StepFor(150);
        Assert.False(NetworkManager.Instance.HasBufferedMessage());
        Assert.Equal(0, errors);
    }

    [Fact]
    public void EachFailedRequestCallsTheErrorHandlerOnceOnTheMainThread()
    {
        var unreachable = StubGameServer.Unreachable();
        var threads = new List<int>();
        NetworkManager.Instance.errorHandlerAction = () => threads.Add(Environment.CurrentManagedThreadId);
        for (int i = 0; i < 3; i++) NetworkManager.Instance.SendMessage(unreachable + "/login", "GCData_Login", [], 5000);
        StepUntil(() => threads.Count == 3, "three error callbacks");
        // The extra frames would expose a fourth callback, which the wait for a count of three
        // cannot see.
        StepFor(150);
        // The test's own thread steps the frames, so its id is the main thread's; a callback made
        // straight from a network thread would carry another id.
        Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], threads);
        Assert.False(NetworkManager.Instance.HasBufferedMessage());
    }

    [Fact]
    public void AServerThatNeverAnswersFailsAfterTheTimeOutWithoutBlockingAFrame()
    {
        int errors = 0;
        NetworkManager.Instance.errorHandlerAction = () => errors++;
        // The answer is held back for 5000 ms while the request allows 300 ms, so only the
        // time-out can raise the error within the range checked below.
        server.Respond = _ => StubGameServer.Json("{}") with { DelayMs = 5000 };
        NetworkManager.Instance.SendMessage(server.BaseUrl + "/login", "GCData_Login", [], 300);
        var started = DateTime.UtcNow;
        StepUntil(() => errors == 1, "the time-out");
        // The lower bound lies under 0.3 s because the timing starts just after the send; the
        // upper bound of 4 s lies under the server's 5 s delay, so waiting for the late answer
        // would fail.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.2, 4);
    }

    [Fact]
    public void AHugeAnswerIsAFailureNotAMessage()
    {
        int errors = 0;
        NetworkManager.Instance.errorHandlerAction = () => errors++;
        // One byte over the limit is the smallest answer that must be refused, and it has status
        // 200, so its size is the only reason for the failure.
        server.Respond = _ => new StubGameServer.Answer(200, new byte[HTTPRequest.MaxAnswerBytes + 1]);
        NetworkManager.Instance.SendMessage(server.BaseUrl + "/login", "GCData_Login", [], 5000);
        StepUntil(() => errors == 1, "the failure");
        Assert.False(NetworkManager.Instance.HasBufferedMessage());
    }

    [Fact]
    public void TwoAnswersInOneFrameAreBothQueuedInArrivalOrder()
    {
        server.Respond = r => StubGameServer.Json(r.Path == "/login" ? "{\"id\":1}" : "{\"maxPassedID\":2}");
        NetworkManager.Instance.SendMessage(server.BaseUrl + "/login", "GCData_Login", [], 5000);
        StepUntil(() => server.Requests.Count == 1, "the first answer");
        // Sleeping runs no frames: the first answer gets time to arrive and stays queued, and it
        // is sure to come before the second request is even sent.
        Thread.Sleep(200);
        NetworkManager.Instance.SendMessage(server.BaseUrl + "/game/pass/v2", "GCData_Game_Pass_V2", [], 5000);
        // Both answers wait in the main-thread queue until one frame drains them.
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (Context.Framework.MainThread.Count < 2 && DateTime.UtcNow < limit) Thread.Sleep(5);
        // A single drain has to deliver both answers; a buffer with room for one message would
        // lose the login here.
        Context.RunPosted();
        Assert.Equal("GCData_Login", NetworkManager.Instance.GetBufferedMessage()!.mType);
        Assert.Equal("GCData_Game_Pass_V2", NetworkManager.Instance.GetBufferedMessage()!.mType);
    }

    [Fact]
    public void AProofRefusalWithTheServersTimeIsRetriedOnceWithTheClockCorrected()
    {
        // Two hours slow means the first proof is stamped about 7,200,000 ms before the server's
        // time, far outside the 60,000 ms the stub accepts.
        var clock = new SteppedClock(DateTimeOffset.UtcNow.AddHours(-2));
        var credential = InstallCredential.Of(Context.Prefs, clock);
        NetworkManager.Instance.Proof = credential;
        long serverNow = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The stub judges only the proof's time stamp. The first request gets a 401 carrying the
        // server's time, and the second passes once the credential has shifted its clock by the
        // difference.
        server.Respond = r => InstallProof.TryParse(r.Headers[InstallProof.ProofHeader], out var p) && Math.Abs(p.UnixMs - serverNow) < 60_000
            ? StubGameServer.Json("{\"maxPassedID\":1}")
            : StubGameServer.Json("TIP:设备验证失败，请重新启动游戏", 401) with { Headers = new Dictionary<string, string> { [InstallProof.ServerTimeHeader] = serverNow.ToString(System.Globalization.CultureInfo.InvariantCulture) } };
        NetworkManager.Instance.SendMessage(server.BaseUrl + "/game/pass/v2", "GCData_Game_Pass_V2", [], 5000);
        StepUntil(NetworkManager.Instance.HasBufferedMessage, "the answer after the retry");
        // Two requests and a buffer holding the good answer show that the first refusal was
        // swallowed by the retry and not queued ahead of it.
        Assert.Equal(2, server.Requests.Count);
        Assert.Equal("{\"maxPassedID\":1}", Encoding.UTF8.GetString(NetworkManager.Instance.GetBufferedMessage()!.mPayload));
    }

    [Fact]
    public void AProofRefusedAgainReachesTheDispatcherAsARefusal()
    {
        NetworkManager.Instance.Proof = InstallCredential.Of(Context.Prefs, TimeProvider.System);
        // This stub refuses whatever the stamp says, so correcting the clock cannot help and the
        // retry must end after the second request.
        server.Respond = _ => StubGameServer.Json("TIP:设备验证失败，请重新启动游戏", 401) with { Headers = new Dictionary<string, string> { [InstallProof.ServerTimeHeader] = "1" } };
        NetworkManager.Instance.SendMessage(server.BaseUrl + "/cash/v2", "GCData_Cash_V2", [], 5000);
        StepUntil(NetworkManager.Instance.HasBufferedMessage, "the refusal");
        Assert.Equal(2, server.Requests.Count);
        // Unlike the 500 and 404 above, a final 401 is queued with its body, so the dispatcher can
        // show the text after TIP: to the player.
        Assert.Contains("TIP:", Encoding.UTF8.GetString(NetworkManager.Instance.GetBufferedMessage()!.mPayload), StringComparison.Ordinal);
    }

    [Fact]
    public void TheSecretIsMadeOnceAndKept()
    {
        var first = InstallCredential.Of(Context.Prefs, TimeProvider.System);
        var stored = Context.Prefs.GetString(InstallCredential.SecretKey);
        Assert.Equal(32, Convert.FromBase64String(stored).Length);
        // The second call finds the stored secret and must reuse it; a new one would invalidate
        // proofs for a server that knows the first.
        _ = InstallCredential.Of(Context.Prefs, TimeProvider.System);
        Assert.Equal(stored, Context.Prefs.GetString(InstallCredential.SecretKey));
        // Printing a credential, in a log for instance, must not reveal its secret.
        Assert.DoesNotContain(stored, first.ToString(), StringComparison.Ordinal);
    }
}

/// <summary>A clock that moves only when told: the monotonic timestamp, and the wall time with it unless the wall is set apart.</summary>
public sealed class SteppedClock(DateTimeOffset start) : TimeProvider
{
    private TimeSpan elapsed;
    /// <summary>
    /// Moves the wall time alone. After Advance(10) with a shift of minus one hour, GetUtcNow is
    /// 3590 s before the start while the timestamp has still gone 10 s forward.
    /// </summary>
    public TimeSpan WallShift { get; set; }
    public override DateTimeOffset GetUtcNow() => start + elapsed + WallShift;
    public override long GetTimestamp() => elapsed.Ticks;
    /// <summary>
    /// Must match the unit of GetTimestamp, which returns ticks; TimeProvider divides by this to
    /// turn timestamps into elapsed time.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public void Advance(TimeSpan by) => elapsed += by;
    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}
