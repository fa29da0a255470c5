using System.Text;
using System.Threading.RateLimiting;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Protocol;
using Glimmerfen.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Glimmerfen.Server.Reports;

/// <summary>
/// "/MusicError" (error reports) and "/event" (analytics events): a framed text in either report framing,
/// stored with the time and the device. The reporters ignore the answer; the status says what happened.
/// </summary>
public sealed class ReportEndpoints : IDisposable
{
    private readonly IDatabase db;
    private readonly ReportLimits limits;
    private readonly TimeProvider clock;
    private readonly ILogger<ReportEndpoints> log;
    private readonly PartitionedRateLimiter<string> perDevice;

    public ReportEndpoints(IDatabase db, ReportLimits limits, TimeProvider clock, ILogger<ReportEndpoints> log)
    {
        this.db = db;
        this.limits = limits;
        this.clock = clock;
        this.log = log;
        perDevice = PartitionedRateLimiter.Create<string, string>(device => RateLimitPartition.GetFixedWindowLimiter(device, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, limits.PerDevicePerMinute),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    }

    public void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/MusicError", context => HandleAsync(context, ReportKind.Error));
        app.MapPost("/event", context => HandleAsync(context, ReportKind.Event));
    }

    public void Dispose() => perDevice.Dispose();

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
        var device = ReportDevice.Identify(context.Request, text);
        using (var lease = perDevice.AttemptAcquire(device))
        {
            if (!lease.IsAcquired)
            {
                await Answers.WriteRefusalAsync(response, StatusCodes.Status429TooManyRequests, Refusals.TooFrequent);
                return;
            }
        }
        try
        {
            var now = clock.NowMs();
            await db.InTransactionAsync(async session => await session.ExecuteAsync(
                "INSERT INTO reports (kind, device, received_ms, body) VALUES (@Kind, @Device, @Now, @Body)",
                ("Kind", kind), ("Device", device), ("Now", now), ("Body", text.Replace("\0", ""))));
        }
        catch (Exception ex)
        {
            log.LogError(ex, "storing a {Kind} report failed", kind);
            await Answers.WriteRefusalAsync(response, StatusCodes.Status500InternalServerError, Refusals.Busy);
            return;
        }
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "text/plain; charset=utf-8";
        await response.WriteAsync("OK");
    }
}
