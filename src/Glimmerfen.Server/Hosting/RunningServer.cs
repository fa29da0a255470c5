using Glimmerfen.Server.Reports;
using Glimmerfen.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;

namespace Glimmerfen.Server.Hosting;

/// <summary>A started server: where it listens, and how to stop it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly IDatabase db;
    private readonly ReportStore reports;
    private int stopped;

    internal RunningServer(WebApplication app, IDatabase db, ReportStore reports, Uri baseAddress)
    {
        this.app = app;
        this.db = db;
        this.reports = reports;
        BaseAddress = baseAddress;
    }

    /// <summary>The first bound address, e.g. http://127.0.0.1:41234/ (with a trailing "/").</summary>
    public Uri BaseAddress { get; }

    /// <summary>The first bound address as the game's server lists write it: scheme and host, no trailing "/".</summary>
    public string BaseUrl => BaseAddress.GetLeftPart(UriPartial.Authority);

    public string DatabaseDescription => db.Target.Description;

    internal IDatabase Database => db;

    internal ReportStore Reports => reports;

    /// <summary>Completes when the process is asked to stop (Ctrl+C, SIGTERM) or StopAsync ran.</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) == 1)
            return;
        await app.StopAsync();
        await app.DisposeAsync();
        // After the host: requests still in flight finish their commits first.
        await reports.DisposeAsync();
        await db.DisposeAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
