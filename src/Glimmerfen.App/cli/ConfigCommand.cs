#nullable enable
using System.Globalization;
using System.Text.Json;
using Glimmerfen.App.Host;
using Glimmerfen.Engine;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.App.Cli;

/// <summary>
/// `glimmer config show [--server URL | --offline]`: the variant of the game configuration this player would get, its label and
/// where it came from. `glimmer config eval "EXPR" name=value …`: a label expression evaluated as scripts do.
/// </summary>
public static class ConfigCommand
{
    /// <summary>Longest wait for a configuration: one fetch time-out and a little more.</summary>
    public static readonly TimeSpan LoadLimit = TimeSpan.FromSeconds(12);

    public static int Run(CommandLine line) => (line.Words.Count > 1 ? line.Words[1] : null) switch
    {
        "show" => Show(line),
        "eval" => Eval(line),
        null => throw new UsageException("config needs show or eval"),
        var other => throw new UsageException($"config has no '{other}' (show or eval)"),
    };

    private static int Show(CommandLine line)
    {
        line.AllowOnly("server", "offline");
        if (line.Words.Count > 2) throw new UsageException($"config show takes no '{line.Words[2]}'");
        // The server the window would ask: the in-process one unless --server names another or --offline none.
        var servers = GameServers.StartAsync(GameServers.Parse(line)).GetAwaiter().GetResult();
        try
        {
            return Show(servers.Settings.Offline ? null : servers.Settings.ConfigServer);
        }
        finally
        {
            servers.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int Show(string? server)
    {
        ConsoleLog.Attach();
        using var _ = GameContext.Enter(new GameContext());
        // The player's label, in a store of its own: showing the variant must not change what the game stores.
        string label;
        using (var players = new PreferenceStore(AppPaths.PreferencesFile)) label = players.GetString(ConfigManager<CandyConfig>.UserLabelKey);
        PlayerPrefs.Store = new PreferenceStore(null);
        PlayerPrefs.SetString(ConfigManager<CandyConfig>.UserLabelKey, label);
        if (server != null) Constant.AppConfigJsonWebPath = (server.EndsWith('/') ? server : server + "/") + "WebAppConfig.json";

        var loader = Load(out var url);
        if (loader.config == null)
        {
            Console.Error.WriteLine($"glimmer: config show: no usable game configuration from {(url.Length == 0 ? "no server" : url)} or the packaged {ConfigManager<CandyConfig>.PackagedConfigPath}");
            return 1;
        }
        Console.WriteLine($"label: {loader.config.userLabel}");
        Console.WriteLine($"source: {loader.Source}");
        Console.WriteLine($"url: {(url.Length == 0 ? "none" : url)}");
        Console.WriteLine($"variant: {JsonSerializer.Serialize(loader.config, VariantJson)}");
        return 0;
    }

    private static readonly JsonSerializerOptions VariantJson = new() { IncludeFields = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Runs the loader of the localized address on a headless scene until it has finished or the limit passed.</summary>
    private static ConfigManager<CandyConfig> Load(out string url)
    {
        // The loader and the web loads it waits on run on the resident scene, as in the game.
        var services = GameContext.Current.Framework;
        var host = services.Resident.CreateObject("Config").AddComponent<Host>();
        url = ConfigAddress.Resolve(Game.Config.AppConfig.Instance.GetLocalizedConfig()?.configURL);
        var loader = new ConfigManager<CandyConfig>(new WebConfigFetch(), () => GameContext.Current.Text.Load(ConfigManager<CandyConfig>.PackagedConfigPath),
            () => Game.Framework.GameRandom.Cosmetic.Range(0, 100));
        loader.Init(host, url, _ => { }, null, null);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!loader.Finished && clock.Elapsed < LoadLimit)
        {
            Thread.Sleep(10);
            var now = clock.Elapsed;
            services.Step((float)(now - last).TotalSeconds);
            last = now;
        }
        if (url.Length > 0) url = loader.ConfigUrl();
        return loader;
    }

    private static int Eval(CommandLine line)
    {
        line.AllowOnly();
        if (line.Words.Count < 3) throw new UsageException("config eval needs an expression");
        var values = new List<KeyValuePair<string, object?>>();
        foreach (var word in line.Words.Skip(3))
        {
            int cut = word.IndexOf('=', StringComparison.Ordinal);
            if (cut <= 0) throw new UsageException($"config eval needs values as name=value, got '{word}'");
            values.Add(new(word[..cut], Typed(word[(cut + 1)..])));
        }
        try
        {
            Console.WriteLine(EvalUtils.EvalExpression(line.Words[2], values) ? "true" : "false");
            return 0;
        }
        catch (LabelExpressionException ex)
        {
            Console.Error.WriteLine($"glimmer: config eval: {ex.Message}");
            return 1;
        }
    }

    /// <summary>true/false a boolean, a whole number an integer (64-bit when it does not fit 32 bits), anything else the text.</summary>
    public static object Typed(string value)
    {
        if (value is "true" or "false") return value == "true";
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int narrow)) return narrow;
        if (long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long wide)) return wide;
        return value;
    }

    private sealed class Host : Component;
}
