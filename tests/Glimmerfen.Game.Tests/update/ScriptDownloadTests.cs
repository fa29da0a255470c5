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
        using var server = new LoopbackHttp { Respond = _ => new LoopbackHttp.Answer(200, Body, Chunks: 4, PauseMs: 60) };
        using var temp = new TempFolder();
        var progress = new List<float>();
        int caller = Environment.CurrentManagedThreadId;

        ZipManager.LoadZip(server.BaseUrl + "LuaScripts.zip", temp.Sub("a/LuaScripts.zip"), "self", (self, p) =>
        {
            Assert.Equal("self", self);
            Assert.Equal(caller, Environment.CurrentManagedThreadId);
            progress.Add(p);
        });

        Assert.Equal(Body, File.ReadAllBytes(temp.Sub("a/LuaScripts.zip")));
        Assert.True(progress.Count > 2);
        Assert.True(progress.Zip(progress.Skip(1)).All(pair => pair.First <= pair.Second));
    }

    [Fact]
    public void TheRoutineLoadReportsEveryHalfSecondAndWritesTheFileWhenDone()
    {
        using var game = new ServicesHarness();
        using var server = new LoopbackHttp { Respond = _ => new LoopbackHttp.Answer(200, Body, Chunks: 4, PauseMs: 300) };
        using var temp = new TempFolder();
        int calls = 0, frames = 0;
        var file = temp.Sub("LuaScripts.zip");

        MainThreadDispatcher.Instance!.Enqueue(ZipManager.LoadZipAnsy(server.BaseUrl + "LuaScripts.zip", file, null, (_, _) => calls++));
        game.FramesUntil(() => { frames++; return File.Exists(file) && new FileInfo(file).Length == Body.Length; });

        // The harness steps 1/60 s of game time a frame: one report per half second of it, the first at once.
        Assert.InRange(calls, 1, frames / 30 + 1);
    }
}
