/*
 * Checks IEnumeratorManager.LoadFile against a loopback server: the callback, the errors, the
 * time-out and the progress bar. A load advances with the frames that ServicesHarness runs, so
 * tests call FramesUntil with a condition instead of sleeping. Where the moment matters, the
 * server holds back the rest of a body until the test completes a task, which makes a
 * half-finished download last as long as needed.
 */
#nullable enable
using Glimmerfen.Engine.Web;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Framework.Services;

public sealed class LoadFileTests
{
    /// <summary>
    /// Keeps each reported value in order, so a test can look at the course of the bar and not just
    /// its end.
    /// </summary>
    private sealed class ProgressLog : ILoadingScreen
    {
        public readonly List<float> Values = new();
        public void ValueChange(float press) => Values.Add(press);
        public void ShowHandler(Action? action) => action?.Invoke();
    }

    [Fact]
    public void AFileArrivesWithItsBytesAndTheBarMovesFromPartialToFull()
    {
        // The bar is sampled once a frame, so the server holds the body after its first quarter until the bar has shown it.
        var rest = new TaskCompletionSource();
        using var http = new LoopbackHttp { Respond = _ => LoopbackHttp.Text(new string('a', 4000), chunks: 4, holdRestUntil: rest.Task) };
        using var game = new ServicesHarness();
        var bar = new ProgressLog();
        game.Services.Loading = bar;
        WebRequest? got = null;

        IEnumeratorManager.Instance!.LoadFile(http.BaseUrl + "file.json?d=1", r => got = r);
        // 4000 characters in four chunks make 1000 per chunk, so the first one puts the bar at
        // 0.25.
        game.FramesUntil(() => bar.Values.Contains(0.25f));
        Assert.Null(got);
        rest.SetResult();
        game.FramesUntil(() => got != null);
        // One more frame after the callback, so that the bar's last value has been reported before
        // it is checked.
        game.Frame();

        Assert.Null(got!.error);
        Assert.Equal(4000, got.bytes!.Length);
        // Comparing the list with its sorted copy proves that the bar does not move backwards;
        // repeated values are allowed.
        Assert.Equal(bar.Values.Order(), bar.Values);
        Assert.Equal(1f, bar.Values[^1]);
        Assert.Equal(["/file.json?d=1"], http.Paths);
    }

    [Fact]
    public void FailedRequestsReachTheirCallbackWithTheError()
    {
        using var http = new LoopbackHttp { Respond = _ => new LoopbackHttp.Answer(404, "missing"u8.ToArray()) };
        using var game = new ServicesHarness();
        var results = new List<WebRequest>();

        IEnumeratorManager.Instance!.LoadFile(http.BaseUrl + "absent.json", results.Add);
        // Nothing is expected to listen on port 1, so no HTTP answer arrives and the response code
        // is 0, unlike the 404 of the other request.
        IEnumeratorManager.Instance!.LoadFile("http://127.0.0.1:1/refused", results.Add);
        game.FramesUntil(() => results.Count == 2);

        // The two failures may come back in either order, so they are searched for and not
        // indexed.
        Assert.All(results, r => Assert.NotNull(r.error));
        Assert.Contains(results, r => r.responseCode == 404);
        Assert.Contains(results, r => r.responseCode == 0);
    }

    [Fact]
    public void ASlowServerEndsAtTheTimeOut()
    {
        var never = new TaskCompletionSource();
        using var http = new LoopbackHttp { Respond = _ => LoopbackHttp.Text("{}", chunks: 2, holdRestUntil: never.Task) };
        using var game = new ServicesHarness();
        game.Services.WebTimeout = TimeSpan.FromMilliseconds(300);
        WebRequest? got = null;

        IEnumeratorManager.Instance!.LoadFile(http.BaseUrl + "slow.json", r => got = r);
        game.FramesUntil(() => got != null);

        Assert.Contains("timed out", got!.error);
        // Half of the body had already arrived, but a request that timed out offers no partial
        // text.
        Assert.Null(got.text);
    }

    [Fact]
    public void FramesRunOnWhileTheServerHoldsTheBody()
    {
        var rest = new TaskCompletionSource();
        using var http = new LoopbackHttp { Respond = _ => LoopbackHttp.Text("{\"a\":1}", chunks: 2, holdRestUntil: rest.Task) };
        using var game = new ServicesHarness();
        var bar = new ProgressLog();
        game.Services.Loading = bar;
        WebRequest? got = null;
        int frames = 0;
        UpdateManager.Instance!.update += () => frames++;

        IEnumeratorManager.Instance!.LoadFile(http.BaseUrl + "held.json", r => got = r);
        // A value above 0 proves that the first half has arrived, so the 20 frames below fall in
        // the middle of the download.
        game.FramesUntil(() => bar.Values.Any(v => v > 0f));
        int before = frames;
        for (int i = 0; i < 20; i++) game.Frame();

        // Each frame brings one update, so a load that blocked while waiting for the body would
        // break the count or end the request.
        Assert.Equal(before + 20, frames);
        Assert.Null(got);
        rest.SetResult();
        game.FramesUntil(() => got != null);
        Assert.Equal("{\"a\":1}", got!.text);
    }

    [Fact]
    public void WithTwoLoadsInFlightEachCallbackGetsItsOwnRequestAndTheBarFollowsTheLater()
    {
        var rest = new TaskCompletionSource();
        // The body repeats the requested path, so each callback can prove which request it was
        // given. Just the path with "slow" in it is held back halfway.
        using var http = new LoopbackHttp { Respond = path => LoopbackHttp.Text(path, chunks: 2, holdRestUntil: path.Contains("slow") ? rest.Task : null) };
        using var game = new ServicesHarness();
        var bar = new ProgressLog();
        game.Services.Loading = bar;
        var manager = IEnumeratorManager.Instance!;
        var got = new Dictionary<string, string?>();

        manager.LoadFile(http.BaseUrl + "first", r => got["first"] = r.text);
        manager.LoadFile(http.BaseUrl + "slow-second", r => got["second"] = r.text);
        // The field holds the request started last, and the bar follows that one.
        Assert.EndsWith("slow-second", manager.request!.url);
        game.FramesUntil(() => got.ContainsKey("first") && bar.Values.Contains(0.5f));
        // The first load is already complete, yet the bar has not shown 1: its 0.5 is one of the
        // two chunks of the later load.
        Assert.DoesNotContain(1f, bar.Values);
        rest.SetResult();
        game.FramesUntil(() => got.Count == 2);

        Assert.Equal("/first", got["first"]);
        Assert.Equal("/slow-second", got["second"]);
        Assert.Equal(1f, bar.Values[^1]);
    }
}
