#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework.Config;
using Glimmerfen.Game.Tests.Support;
using Glimmerfen.Game.Tests.Update;
using Glimmerfen.Game.Update;

namespace Glimmerfen.Game.Tests.Framework.Boot;

/// <summary>
/// A fresh game booted headless from the packaged configuration against a loopback configuration and content server,
/// with its own persistent folder, a packaged script package signed with a key of its own, and script version 4
/// published (the web configuration's download bases are the loopback server).
/// </summary>
public sealed class BootRig : IDisposable
{
    private readonly GameContext.Scope scope;

    public readonly GameContext Context = new(1);
    public readonly LoopbackHttp Server = new();
    public readonly TempFolder Persistent = new();
    public readonly HeadlessBoot Boot;
    public readonly ScriptPackages Packages = new();
    /// <summary>The packages the server offers by version; their signature files lie beside them.</summary>
    public readonly Dictionary<int, string> Published = new();
    public int GameStarts;

    public BootRig(string? webJson = null, bool debug = false, bool serverDown = false)
    {
        scope = GameContext.Enter(Context);
        webJson = (webJson ?? ConfigRig.WebJson("1.0.0", lua: 4)).Replace("http://cfg/", Server.BaseUrl).Replace("http://cdn/", Server.BaseUrl);
        Server.Respond = path => path.StartsWith("/WebAppConfig.json") ? LoopbackHttp.Text(webJson) : Package(path);
        var config = AppConfigManager.Instance;
        config.PersistentFolder = Persistent.Path;
        var updates = LuaUpdateManager.Instance;
        updates.PackagedZip = Packages.Build(0);
        updates.PublicKey = () => Packages.PublicKey;
        Published[4] = Packages.Build(4);
        new BootSettings(serverDown ? "http://127.0.0.1:1/" : Server.BaseUrl, false, debug).Apply();
        Boot = new HeadlessBoot();
        Context.Framework.Trace += (step, _) => { if (step == "GameStart") GameStarts++; };
    }

    /// <summary>"/LuaScripts/N/LuaScripts.zip" and its ".sig", with any query.</summary>
    private LoopbackHttp.Answer Package(string path)
    {
        var parts = path.Split('?')[0].Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts is not ["LuaScripts", var number, var file] || !int.TryParse(number, out var version) || !Published.TryGetValue(version, out var zip))
            return new LoopbackHttp.Answer(404, []);
        var served = file == LuaUpdateManager.PackageFileName ? zip : file == LuaUpdateManager.PackageFileName + PackageSignature.Extension ? PackageSignature.SignatureFileOf(zip) : null;
        return served != null && File.Exists(served) ? new LoopbackHttp.Answer(200, File.ReadAllBytes(served), Chunks: 4) : new LoopbackHttp.Answer(404, []);
    }

    public int Downloads => Server.Paths.Count(p => p.Split('?')[0].EndsWith(".zip", StringComparison.Ordinal));

    /// <summary>Runs until the script host started; fails when start-up stopped or took too long.</summary>
    // The bounds only say "eventually": a machine busy with the whole suite can take many seconds.
    public void RunToScripts() => Assert.True(Boot.Run(TimeSpan.FromSeconds(30), () => Boot.ScriptsStarted), "the script host did not start: " + string.Join(", ", StepNames));

    public IEnumerable<string> StepNames => Boot.Steps.Select(s => s.Name);

    public AsyncLoad Loading => AsyncLoad.Instance!;

    public void RunToHandOver() => Assert.True(Boot.Run(TimeSpan.FromSeconds(30)), "start-up did not hand over: " + string.Join(", ", StepNames));

    public void Dispose()
    {
        Constant.GameIsDebug = false;
        // A boot starts the process-wide error reporter; left on, it echoes every other test's errors into the log.
        Glimmerfen.Game.Analytics.ErrorReport.GetInstance().Stop();
        Server.Dispose();
        // A restarted boot may leave the script package's unpack writing into the folder for a moment after the last frame.
        bool unpacked = ZipManager.WaitForUnpacksInto(Persistent.Path, TimeSpan.FromSeconds(30));
        if (unpacked) Persistent.Dispose();
        Packages.Dispose();
        scope.Dispose();
        Assert.True(unpacked, "an unpack still writes into " + Persistent.Path);
    }
}
