/*
 * Brings the server up in a fixed order: check the options, obtain the key, open the database and
 * the report store, build the web application, then start listening. StartAsync runs these steps
 * and Build wires services and routes for it. On success the application, database and report
 * store pass to the returned RunningServer, whose StopAsync releases them. If a step fails once
 * the database is open, StartAsync disposes the stores itself and rethrows.
 */
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Content;
using Glimmerfen.Server.Protocol;
using Glimmerfen.Server.Reports;
using Glimmerfen.Server.Security;
using Glimmerfen.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Glimmerfen.Server.Hosting;

/// <summary>Starts the whole server (game, content, reports) in this process.</summary>
public static class GameServerHost
{
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancel = default)
    {
        // Checked before the key is loaded or the database opened, so an exception here leaves
        // nothing to release.
        options.Envelope.Validate();
        options.Security.Validate();
        options.Withdrawal.Validate();
        options.Reports.Validate();
        var content = options.ResolvedContentFolder;
        var key = options.Key ?? ServerSecrets.LoadOrCreateKey(options.ResolvedDataFolder);
        var protector = new PersonalDataProtector(key);
        var db = await Storage.Database.OpenAsync(options.ResolvedTarget, options.DatabaseSettings, cancel);
        // Declared outside the try so that the catch can tell whether the store was opened.
        ReportStore? reports = null;
        try
        {
            await ServerKeyCheck.EnsureAsync(db, protector, cancel);
            reports = await ReportStore.OpenAsync(db, options.Reports, cancel);
            var app = Build(options, db, reports, protector, content);
            await app.StartAsync(cancel);
            // Read only after the start: with port 0 the real port is known once Kestrel has bound
            // it.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var running = new RunningServer(app, db, reports, new Uri(address.Replace("0.0.0.0", "127.0.0.1").Replace("[::]", "[::1]") + "/"));
            if (app.Logger.IsEnabled(LogLevel.Information))
            {
                var urls = string.Join(", ", app.Urls);
                ServerLog.Serving(app.Logger, urls, db.Target.Description, content);
            }
            return running;
        }
        catch
        {
            // The store was opened on the database, so it goes first, in the same order as
            // RunningServer.StopAsync.
            if (reports is not null)
                await reports.DisposeAsync();
            await db.DisposeAsync();
            throw;
        }
    }

    private static WebApplication Build(ServerOptions options, IDatabase db, ReportStore reports, PersonalDataProtector protector, string content)
    {
        // The empty builder brings no server, routing or logging providers, so what the
        // application needs is added below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ApplicationName = "Glimmerfen.Server" });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Above the endpoints' own limits, so that they answer 413 themselves and the connection can
            // still drain a body that is somewhat too large; far larger ones are cut off by Kestrel.
            kestrel.Limits.MaxRequestBodySize = 4L * Math.Max(options.Game.MaxBodyBytes, options.Reports.MaxBodyBytes);
        });
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, EmbeddedLifetime>();
        ConfigureLogging(builder.Logging, options);

        // The container does not dispose instances handed to it ready-made. Disposing the
        // application therefore leaves the database and the report store open, and RunningServer
        // closes them afterwards.
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton(reports);
        builder.Services.AddSingleton(protector);
        builder.Services.AddSingleton(options.Clock);
        builder.Services.AddSingleton(options.Envelope);
        builder.Services.AddSingleton(options.Game);
        builder.Services.AddSingleton(options.Reports);
        builder.Services.AddSingleton(options.Security);
        builder.Services.AddSingleton(options.Withdrawal);
        builder.Services.AddSingleton(options.RewardedVideos);
        // From here the container creates the objects, one of each for the server's life, so
        // concurrent requests share them.
        builder.Services.AddSingleton<ProofReplayGuard>();
        builder.Services.AddSingleton<ClientAddress>();
        builder.Services.AddSingleton<AccountGate>();
        builder.Services.AddSingleton<PlayerDirectory>();
        builder.Services.AddSingleton<LoginService>();
        builder.Services.AddSingleton<LevelPassService>();
        builder.Services.AddSingleton<EnvelopeService>();
        builder.Services.AddSingleton<WithdrawalService>();
        builder.Services.AddSingleton<GameEndpoints>();
        builder.Services.AddSingleton<ReportEndpoints>();

        var app = builder.Build();
        foreach (var url in options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            app.Urls.Add(url);
        // Adds the static file middleware, so it comes before UseRouting: that middleware steps
        // aside once routing has chosen an endpoint. Without the explicit UseRouting call,
        // WebApplication would put routing at the front of the pipeline.
        new ContentEndpoints(content).Map(app);
        app.UseRouting();
        // The host's ceiling for the benchmark, and a liveness probe for operators.
        app.MapGet("/health", context =>
        {
            context.Response.ContentType = "text/plain";
            return context.Response.WriteAsync("ok");
        });
        // Resolving the endpoints here creates them before the server listens, so a missing
        // dependency fails the start and not a request.
        app.Services.GetRequiredService<GameEndpoints>().Map(app);
        app.Services.GetRequiredService<ReportEndpoints>().Map(app);
        return app;
    }

    private static void ConfigureLogging(ILoggingBuilder logging, ServerOptions options)
    {
        // A caller's own logging replaces everything below, including the minimum level and the
        // filters.
        if (options.Logging is not null)
        {
            options.Logging(logging);
            return;
        }
        logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
        });
        logging.SetMinimumLevel(LogLevel.Information);
        // The longest matching category prefix wins: Microsoft.AspNetCore logs from Warning up,
        // while Microsoft.Hosting.Lifetime keeps Information through the next filter.
        logging.AddFilter("Microsoft", LogLevel.Warning);
        logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
    }
}
