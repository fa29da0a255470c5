/*
 * Takes error reports and analytics events through one handler that differs only in the kind it
 * stores. A body is read within its limit, unframed to text, attributed to an address and a
 * device, counted against both rates, and handed to the store. The answer waits for the store's
 * task, so "OK" means that task completed without an error. The two limiters live as long as this
 * object and are shared by both routes, so errors and events draw on the same allowance.
 */
using System.Text;
using System.Threading.RateLimiting;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Protocol;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Glimmerfen.Server.Reports;

/// <summary>
/// "/MusicError" (error reports) and "/event" (analytics events): a framed text in either report framing,
/// stored with the time and the device. The reporters ignore the answer; the status says what happened.
/// </summary>
internal sealed class ReportEndpoints : IDisposable
{
    private readonly ReportStore store;
    private readonly ReportLimits limits;
    private readonly TimeProvider clock;
    private readonly ClientAddress addresses;
    private readonly ILogger<ReportEndpoints> log;
    private readonly PartitionedRateLimiter<string> perAddress;
    private readonly PartitionedRateLimiter<string> perDevice;

    public ReportEndpoints(ReportStore store, ReportLimits limits, TimeProvider clock, ClientAddress addresses, ILogger<ReportEndpoints> log)
    {
        this.store = store;
        this.limits = limits;
        this.clock = clock;
        this.addresses = addresses;
        this.log = log;
        perAddress = PerMinute(limits.PerAddressPerMinute);
        perDevice = PerMinute(limits.PerDevicePerMinute);
    }

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/MusicError", context => HandleAsync(context, ReportKind.Error));
        app.MapPost("/event", context => HandleAsync(context, ReportKind.Event));
    }

    public void Dispose()
    {
        perAddress.Dispose();
        perDevice.Dispose();
    }

    /// <summary>
    /// Each key gets its own one-minute window. The limiter rejects a permit limit below 1, hence
    /// the Max; a queue of 0 refuses an excess request at once instead of holding it.
    /// </summary>
    private static PartitionedRateLimiter<string> PerMinute(int permits) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, permits),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    /// <summary>
    /// Disposing the lease does not give the permit back: a fixed window refills only with time.
    /// </summary>
    private static bool TryAcquire(PartitionedRateLimiter<string> limiter, string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    /// <summary>
    /// Invalid UTF-8 does not fail here; GetString puts replacement characters in its place. Null
    /// means only that the framing was not recognised.
    /// </summary>
    private static string? TextOf(byte[] body) =>
        ReportFraming.TryUnframe(body, out var framed) ? Encoding.UTF8.GetString(framed) : null;

    private async Task HandleAsync(HttpContext context, string kind)
    {
        var response = context.Response;
        var (status, body) = await RequestBody.ReadAsync(context.Request, limits.MaxBodyBytes);
        if (status == BodyStatus.TooLarge)
        {
            await Answers.WriteRefusalAsync(response, StatusCodes.Status413PayloadTooLarge, Refusals.TooLarge);
            return;
        }
        var text = status == BodyStatus.Read && body is not null ? TextOf(body) : null;
        if (text is null)
        {
            await Answers.WriteRefusalAsync(response, StatusCodes.Status400BadRequest, Refusals.BadRequest);
            return;
        }
        // The same address as the money limits count: the client behind a trusted proxy, an IPv6 sender's
        // whole /64, so that neither a proxy's users share one allowance nor one subscriber gets many.
        var address = addresses.Of(context);
        // The device may be named in the text itself, so this has to wait until the body is
        // unframed.
        var device = ReportDevice.Identify(context.Request, text, address);
        // The address is asked first, and once it is over its limit the device's allowance is not
        // touched. The other way round the address permit is already spent: with limits of 30 and
        // 120, a device's 31st report in a window is refused but still counts as one of the
        // address's 120.
        if (!TryAcquire(perAddress, address) || !TryAcquire(perDevice, device))
        {
            await Answers.WriteRefusalAsync(response, StatusCodes.Status429TooManyRequests, Refusals.TooFrequent);
            return;
        }
        // NUL characters are dropped rather than refused, so the rest of the report is kept. A
        // null result means the store did not take the report, and the sender is told it is busy.
        var stored = store.TryStore(new Report(kind, device, address, clock.NowMs(), text.Replace("\0", "")));
        if (stored is null)
        {
            await Answers.WriteRefusalAsync(response, StatusCodes.Status503ServiceUnavailable, Refusals.Busy);
            return;
        }
        try
        {
            await stored;
        }
        catch (Exception ex)
        {
            Hosting.ServerLog.ReportFailed(log, ex, kind);
            await Answers.WriteRefusalAsync(response, StatusCodes.Status500InternalServerError, Refusals.Busy);
            return;
        }
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "text/plain; charset=utf-8";
        await response.WriteAsync("OK");
    }
}
