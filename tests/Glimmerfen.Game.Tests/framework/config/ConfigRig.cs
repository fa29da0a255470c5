/*
 * Surrounds an AppConfigManager with parts a test controls, so that its inputs are fixed and its
 * callbacks counted. The constructor writes the packaged JSON and the web answer and then hands
 * the manager its store, resources, clock, folder and handlers. A test may replace either document
 * through Packaged or Web, as long as it does so before InitConfig, which starts the load and runs
 * the frames it needs.
 */
#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Tests.Framework.Services;
using Glimmerfen.Game.Tests.Support;

namespace Glimmerfen.Game.Tests.Framework.Config;

/// <summary>
/// A configuration manager over its own packaged configuration, preference store, persistent folder and a
/// loopback configuration server, in a fresh game.
/// </summary>
public sealed class ConfigRig : IDisposable
{
    /// <summary>
    /// The manager's clock returns this value, so tests can compare whole addresses including the
    /// "d=" query.
    /// </summary>
    public const long Millis = 1_700_000_000_123;

    /// <summary>
    /// Field initializers run in the order they are written, so the game's services exist before
    /// the manager further down is created.
    /// </summary>
    public readonly ServicesHarness Game = new();
    public readonly LoopbackHttp Server = new();
    public readonly TempFolder Content = new();
    public readonly TempFolder Persistent = new();
    public readonly PreferenceStore Prefs = new(null);
    public readonly AppConfigManager Manager = new();
    public int Handled;
    public int Repairs;

    public ConfigRig(string appVersion = "1.0.2", bool debug = false, string? webJson = null)
    {
        // With two dollar signs, double braces are the holes and single ones are JSON. The flag is
        // spelled out by hand because C# would print "True", which JSON does not accept.
        Packaged($$"""{"Platform":"Android","AppVersion":"{{appVersion}}","AssetBundleVersion":"1.0.0","LuaVersion":3,"ConfigSever":"{{Server.BaseUrl}}","IsDebug":{{(debug ? "true" : "false")}}}""");
        Web(webJson ?? WebJson());
        Manager.Prefs = Prefs;
        Manager.Resources = new TextResources(Content.Path);
        Manager.Now = () => Millis;
        Manager.PersistentFolder = Persistent.Path;
        Manager.ConfigLoadHandler = () => Handled++;
        // Counts the request and then runs the real repair, which starts the load again. One
        // upgrade therefore gives one repair and one handler call.
        Manager.Repair = () =>
        {
            Repairs++;
            Manager.Repairer().GameRepairHandler();
        };
    }

    /// <summary>
    /// The default Lua version 12 lies above the packaged 3, so the two can be told apart. The text
    /// in extra goes in unchanged before the closing brace and has to begin with a comma.
    /// </summary>
    public static string WebJson(string appVersion = "1.0.2", string review = "", int lua = 12, string extra = "") =>
        $$"""{"Platform":"Android","AppVersion":"{{appVersion}}","ReviewAppVersion":"{{review}}","LuaVersion":{{lua}},"SourceDcitionary":["1.0.0","1.0.1"],"SourceNamesDcitionary":["a","b"],"ReleaseUdid":["dev-1"],"ErrorReporting":{"OpenErrorReporting":true,"ReportingServer":"http://reports/"},"ConfigSever":"http://cfg/","CdnConfigSever":"http://cdn/"{{extra}}}""";

    public void Packaged(string json) => Content.Write("Configs/CommonConfig.json", json);

    public void Web(string body) => Server.Respond = path => path.StartsWith("/WebAppConfig.json") ? LoopbackHttp.Text(body) : new LoopbackHttp.Answer(404, []);

    /// <summary>
    /// Unlike the overload for a body, this one gives the same answer to all paths.
    /// </summary>
    public void Web(LoopbackHttp.Answer answer) => Server.Respond = _ => answer;

    /// <summary>Runs the configuration load and frames until the ready handler ran (or, with <paramref name="expectHandler"/> false, a few frames).</summary>
    public void InitConfig(bool expectHandler = true)
    {
        // Comparing with the count before the call, and not with zero, lets a test load more than
        // once.
        int before = Handled;
        Manager.InitConfig();
        if (expectHandler) Game.FramesUntil(() => Handled > before);
        else for (int i = 0; i < 5; i++) Game.Frame();
    }

    public void Dispose()
    {
        Server.Dispose();
        Content.Dispose();
        Persistent.Dispose();
        // This flag is static and would otherwise stay on for the tests that follow a debug rig.
        Constant.GameIsDebug = false;
        Game.Dispose();
    }
}
