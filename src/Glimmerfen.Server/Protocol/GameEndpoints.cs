/*
 * Binds each request record type to a route and to the service method that serves it, and takes
 * all of them through one handler. The handler checks the device headers and package, reads and
 * unframes the body, parses it strictly, has the gate check the account and proof, and only then
 * calls the service. Each step relies on the ones before it: the gate needs the key and the raw
 * body, the service needs the Caller the gate returns. Expected exceptions become refusals,
 * unexpected ones are logged and answered with 500.
 */
using Glimmerfen.Protocol;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Glimmerfen.Server.Protocol;

/// <summary>
/// The game server's paths. Each takes a POST with the device headers and a body of the request record's
/// JSON and four NUL bytes, and answers the answer record, or "TIP:" and a reason when it refuses.
/// Malformed requests are refused with 400 and oversized ones with 413; business refusals are 200, the
/// status at which the client reads a body at all.
/// </summary>
public sealed class GameEndpoints(
    LoginService login,
    LevelPassService levels,
    EnvelopeService envelopes,
    WithdrawalService withdrawals,
    AccountGate gate,
    SecuritySettings security,
    GameLimits limits,
    ILogger<GameEndpoints> log)
{
    /// <summary>
    /// Login and LookAd take the whole Caller because they need more of it than the account key.
    /// The lambdas that ignore their request still have its body parsed and checked before they
    /// run.
    /// </summary>
    public void Map(IEndpointRouteBuilder app)
    {
        Map<CGData_Login, GCData_Login>(app, login.LoginAsync);
        Map<CGData_Game_Pass_V2, GCData_Game_Pass_V2>(app, (caller, request) => levels.PassAsync(caller.Key, request));
        Map<CGData_Look_Ad_V2, GCData_Look_Ad_V2>(app, envelopes.LookAdAsync);
        Map<CGData_Cash_V2, GCData_Cash_V2>(app, (caller, _) => envelopes.OpenAsync(caller.Key));
        Map<CGData_Cash_Trigger_V2, GCData_Cash_Trigger_V2>(app, (caller, request) => withdrawals.TriggerAsync(caller.Key, request));
        Map<CGData_Cash_Record_V2, GCData_Cash_Record_V2>(app, (caller, _) => withdrawals.RecordAsync(caller.Key));
    }

    private void Map<TRequest, TAnswer>(IEndpointRouteBuilder app, Func<Caller, TRequest, Task<Outcome<TAnswer>>> serve)
        where TRequest : CGData, new()
        where TAnswer : class
    {
        // The same string is the route and the path the proof is verified against. Routing ignores
        // case, so the proof must be made over this spelling, not over the one the client happened
        // to request.
        var path = MessageProtocol.PathFor<TRequest>();
        app.MapPost(path, context => HandleAsync(context, path, serve));
    }

    private async Task HandleAsync<TRequest, TAnswer>(HttpContext context, string path, Func<Caller, TRequest, Task<Outcome<TAnswer>>> serve)
        where TRequest : CGData, new()
        where TAnswer : class
    {
        var response = context.Response;
        if (!DeviceHeaders.TryReadKey(context.Request, out var key))
        {
            await Answers.WriteRefusalAsync(response, StatusCodes.Status400BadRequest, Refusals.MissingDevice);
            return;
        }
        // The comparison is case-sensitive. Like the header check it comes before the body is
        // read, so an unknown package costs no buffering.
        if (!security.AcceptedPackages.Contains(key.Package, StringComparer.Ordinal))
        {
            await Answers.WriteRefusalAsync(response, StatusCodes.Status400BadRequest, Refusals.UnknownPackage);
            return;
        }
        var (status, body) = await RequestBody.ReadAsync(context.Request, limits.MaxBodyBytes);
        if (status == BodyStatus.TooLarge)
        {
            await Answers.WriteRefusalAsync(response, StatusCodes.Status413PayloadTooLarge, Refusals.TooLarge);
            return;
        }
        // The order of the conditions matters: only status Read comes with bytes, and the payload
        // length exists only after unframing. The payload is taken as the start of the body, so 50
        // bytes of JSON followed by four NULs are parsed as the first 50 of 54 bytes.
        if (status != BodyStatus.Read
            || !MessageProtocol.TryUnframe(body, out var payload)
            || !ExactRecordReader<TRequest>.TryRead(body.AsMemory(0, payload.Length), out var request))
        {
            await Answers.WriteRefusalAsync(response, StatusCodes.Status400BadRequest, Refusals.BadRequest);
            return;
        }
        Outcome<TAnswer> outcome;
        try
        {
            // The proof covers the body as sent, framing included, so the gate gets body and not
            // payload. Only the login type may pass without an existing account.
            var passed = await gate.CheckAsync(context, key, path, body!, typeof(TRequest) == typeof(CGData_Login));
            if (passed.Caller is null)
            {
                await Answers.WriteRefusalAsync(response, passed.Status, passed.Refusal);
                return;
            }
            outcome = await serve(passed.Caller, request);
        }
        catch (AccountMissingException)
        {
            // This and the next catch only set the outcome, so the refusal goes out below with
            // status 200, where the client reads the reason. The later catches write their own
            // status and must return.
            outcome = Outcome<TAnswer>.Refuse(Refusals.NotLoggedIn);
        }
        catch (RefusalException refused)
        {
            outcome = Outcome<TAnswer>.Refuse(refused.Reason);
        }
        catch (DatabaseBusyException)
        {
            // Overload: a quick answer to try later keeps the accepted requests fast.
            await Answers.WriteRefusalAsync(response, StatusCodes.Status503ServiceUnavailable, Refusals.Busy);
            return;
        }
        catch (Exception ex)
        {
            // The client gets the same reason as for an overload; the exception and the path go
            // only to the log.
            Hosting.ServerLog.RequestFailed(log, ex, path);
            await Answers.WriteRefusalAsync(response, StatusCodes.Status500InternalServerError, Refusals.Busy);
            return;
        }
        if (outcome.IsRefused)
            await Answers.WriteRefusalAsync(response, StatusCodes.Status200OK, outcome.Refusal);
        else
            await Answers.WriteRecordAsync(response, outcome.Answer ?? throw new InvalidOperationException($"{path} gave neither an answer nor a refusal"));
    }
}
