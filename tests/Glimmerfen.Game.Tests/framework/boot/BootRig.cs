#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework.Config;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Framework.Boot;

/// <summary>A fresh game booted headless from the packaged configuration against a loopback configuration server, with its own persistent folder.</summary>
public sealed class BootRig : IDisposable
{
    private readonly GameContext.Scope scope;

    public readonly GameContext Context = new(1);
    public readonly LoopbackHttp Server = new();
    public readonly TempFolder Persistent = new();
    public readonly HeadlessBoot Boot;
    public int GameStarts;

    public BootRig(string? webJson = null, bool debug = false, bool serverDown = false)
    {
        scope = GameContext.Enter(Context);
        Server.Respond = path => path.StartsWith("/WebAppConfig.json") ? LoopbackHttp.Text(webJson ?? ConfigRig.WebJson("1.0.0", lua: 4)) : new LoopbackHttp.Answer(404, []);
        var config = AppConfigManager.Instance;
        config.PersistentFolder = Persistent.Path;
        new BootSettings(serverDown ? "http://127.0.0.1:1/" : Server.BaseUrl, false, debug).Apply();
        Boot = new HeadlessBoot();
        Context.Framework.Trace += (step, _) => { if (step == "GameStart") GameStarts++; };
    }

    public IEnumerable<string> StepNames => Boot.Steps.Select(s => s.Name);

    public AsyncLoad Loading => AsyncLoad.Instance!;

    public void RunToHandOver() => Assert.True(Boot.Run(TimeSpan.FromSeconds(15)), "start-up did not hand over: " + string.Join(", ", StepNames));

    public void Dispose()
    {
        Constant.GameIsDebug = false;
        Server.Dispose();
        Persistent.Dispose();
        scope.Dispose();
    }
}
