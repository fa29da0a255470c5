using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Reports;
using Glimmerfen.Server.Storage;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Glimmerfen.Server.Hosting;

/// <summary>Everything one server process needs. Unset values take the defaults named on each.</summary>
public sealed class ServerOptions
{
    public const string SettingsFileName = "server-settings.json";
    public const string EnvironmentPrefix = "GLIMMER_SERVER_";

    /// <summary>Addresses to listen on, separated by ";". Port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>A SQLite file or a PostgreSQL connection string; default: server.db in the data folder.</summary>
    public string? Database { get; set; }

    /// <summary>The content folder; default: server-content/ found above the program.</summary>
    public string? ContentFolder { get; set; }

    /// <summary>Database file and secrets; default: $GLIMMER_DATA, else the user's data folder + "/glimmerfen".</summary>
    public string? DataFolder { get; set; }

    /// <summary>The master key (32 bytes); default: GLIMMER_SERVER_KEY, else the data folder's secrets file.</summary>
    public byte[]? Key { get; set; }

    /// <summary>Pool size, password file and write bound of the database ("Database" section).</summary>
    public DatabaseSettings DatabaseSettings { get; set; } = new();

    public EnvelopePolicy Envelope { get; set; } = new();
    public GameLimits Game { get; set; } = new();
    public ReportLimits Reports { get; set; } = new();
    public SecuritySettings Security { get; set; } = new();
    public WithdrawalPolicy Withdrawal { get; set; } = new();

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Checks that a rewarded video was watched before an envelope is drawn; default: every one counts.</summary>
    public IRewardedVideoProof RewardedVideos { get; set; } = new AnyRewardedVideo();

    /// <summary>Replaces the default console logging when set.</summary>
    public Action<ILoggingBuilder>? Logging { get; set; }

    /// <summary>
    /// Options from the settings file "server-settings.json" in the data folder and from environment
    /// variables such as GLIMMER_SERVER_Envelope__GrantChance=0.3 (sections Envelope, Game, Reports, Security,
    /// Withdrawal, Database).
    /// </summary>
    public static ServerOptions FromSettings(string? dataFolder = null)
    {
        var options = new ServerOptions { DataFolder = dataFolder ?? ServerPaths.DefaultDataFolder() };
        var settings = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(options.DataFolder, SettingsFileName), optional: true)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .Build();
        settings.GetSection("Envelope").Bind(options.Envelope);
        settings.GetSection("Game").Bind(options.Game);
        settings.GetSection("Reports").Bind(options.Reports);
        settings.GetSection("Security").Bind(options.Security);
        settings.GetSection("Withdrawal").Bind(options.Withdrawal);
        settings.GetSection("Database").Bind(options.DatabaseSettings);
        return options;
    }

    internal string ResolvedDataFolder => DataFolder ?? ServerPaths.DefaultDataFolder();
    internal DatabaseTarget ResolvedTarget => DatabaseTarget.Parse(ResolvedDatabase, DatabaseSettings);
    internal string ResolvedDatabase => Database ?? Path.Combine(ResolvedDataFolder, ServerPaths.DatabaseFileName);
    internal string ResolvedContentFolder => ContentFolder ?? ServerPaths.FindContentFolder();
}
