#nullable enable
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework;
using Glimmerfen.Game.Tests.Framework.Services;
using Glimmerfen.Game.Tests.Support;
using Glimmerfen.Game.Update;

namespace Glimmerfen.Game.Tests.Update;

[Collection(SharedStateGroup.Name)]
public sealed class ScriptDownloadTests
{
    private static readonly byte[] Body = Enumerable.Range(0, 4000).Select(i => (byte)i).ToArray();

    [Fact]
    public void TheBlockingLoadReportsProgressOnItsCallersThreadAndWritesTheFile()
    {
        using var game = new ServicesHarness();
        // The server holds all but the first quarter until the caller has been told of it twice: the load keeps reporting while it waits.
        var rest = new TaskCompletionSource();
        using var server = new LoopbackHttp { Respond = _ => new LoopbackHttp.Answer(200, Body, Chunks: 4, HoldRestUntil: rest.Task) };
        using var temp = new TempFolder();
        var progress = new List<float>();
        int caller = Environment.CurrentManagedThreadId;

        ZipManager.LoadZip(server.BaseUrl + "LuaScripts.zip", temp.Sub("a/LuaScripts.zip"), "self", (self, p) =>
        {
            Assert.Equal("self", self);
            Assert.Equal(caller, Environment.CurrentManagedThreadId);
            progress.Add(p);
            if (progress.Count(v => v == 0.25f) == 2) rest.TrySetResult();
        });

        Assert.Equal(Body, File.ReadAllBytes(temp.Sub("a/LuaScripts.zip")));
        Assert.True(rest.Task.IsCompleted, "the first quarter was not reported twice");
        Assert.Equal(progress.Order(), progress);
    }

    [Fact]
    public void TheRoutineLoadReportsEveryHalfSecondAndWritesTheFileWhenDone()
    {
        using var game = new ServicesHarness();
        var rest = new TaskCompletionSource();
        using var server = new LoopbackHttp { Respond = _ => new LoopbackHttp.Answer(200, Body, Chunks: 4, HoldRestUntil: rest.Task) };
        using var temp = new TempFolder();
        var file = temp.Sub("LuaScripts.zip");
        int frame = 0;
        var reports = new List<(int Frame, float Progress)>();

        MainThreadDispatcher.Instance!.Enqueue(ZipManager.LoadZipAnsy(server.BaseUrl + "LuaScripts.zip", file, null, (_, p) => reports.Add((frame, p))));
        // Long frames until the first quarter has arrived, so a report comes every frame or two however slowly frames come.
        game.FramesUntil(() => { frame++; return reports.Any(r => r.Progress == 0.25f); }, delta: 0.5f);
        Assert.Equal(1, reports[0].Frame);
        // While the body is held, game time alone sets the pace: the harness steps 1/60 s a frame, and half a second
        // is 30 or 31 of them as the float clock rounds. 105 frames hold three more reports either way.
        int before = reports.Count;
        for (int i = 0; i < 105; i++, frame++) game.Frame();

        Assert.False(File.Exists(file));
        var held = reports.Skip(before - 1).ToList();
        Assert.Equal(4, held.Count);
        Assert.All(held.Zip(held.Skip(1), (a, b) => b.Frame - a.Frame), gap => Assert.InRange(gap, 30, 31));
        Assert.All(held, r => Assert.Equal(0.25f, r.Progress));
        rest.SetResult();
        game.FramesUntil(() => File.Exists(file), delta: 0.5f);
        Assert.Equal(Body, File.ReadAllBytes(file));
    }
}
