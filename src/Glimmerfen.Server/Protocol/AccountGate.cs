using System.Globalization;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Security;
using Microsoft.AspNetCore.Http;

namespace Glimmerfen.Server.Protocol;

/// <summary>
/// Who sent a request that passed the gate: the account key, the source address, and the install
/// secret its proof was checked with (none from a client that has not registered one).
/// </summary>
public sealed record Caller(PlayerKey Key, string Address, byte[]? ProvenSecret, IHeaderDictionary Headers);

/// <summary>A request the gate let through, or the status and reason it was refused with.</summary>
public readonly record struct GateResult(Caller? Caller, int Status, string Refusal)
{
    public static GateResult Pass(Caller caller) => new(caller, StatusCodes.Status200OK, "");
    public static GateResult Refuse(int status, string reason) => new(null, status, reason);
}

/// <summary>
/// Lets a request reach its account only when the account exists (only /login creates one) and, once the
/// installation has registered its secret, only with a fresh proof made with that secret.
/// </summary>
public sealed class AccountGate(PlayerDirectory players, ProofReplayGuard replays, ClientAddress addresses, SecuritySettings settings, TimeProvider clock)
{
    public async Task<GateResult> CheckAsync(HttpContext context, PlayerKey key, string path, byte[] body, bool isLogin)
    {
        var account = await players.FindAsync(key);
        var result = Check(context, key, path, body, isLogin, account);
        // A login refused with a remembered secret may come from an installation an operator let register
        // anew meanwhile: ask the database before refusing it.
        if (isLogin && result.Caller is null && account?.Secret is not null)
            result = Check(context, key, path, body, isLogin, await players.FindAsync(key, fresh: true));
        return result;
    }

    private GateResult Check(HttpContext context, PlayerKey key, string path, byte[] body, bool isLogin, PlayerAccount? account)
    {
        var request = context.Request;
        var address = addresses.Of(context);
        if (account is null && !isLogin)
            return GateResult.Refuse(StatusCodes.Status200OK, Refusals.NotLoggedIn);
        var secret = account?.Secret;
        if (secret is null && isLogin && Single(request, InstallProof.InstallHeader) is { } offered)
        {
            secret = InstallProof.TryReadSecret(offered);
            if (secret is null)
                return GateResult.Refuse(StatusCodes.Status400BadRequest, Refusals.BadRequest);
        }
        // A client from before install secrets, or its account not yet registered: the device id is all there is.
        if (secret is null)
            return GateResult.Pass(new Caller(key, address, null, request.Headers));
        var now = clock.NowMs();
        var window = settings.ProofWindowSeconds * 1000L;
        if (!InstallProof.TryParse(Single(request, InstallProof.ProofHeader), out var proof)
            || Math.Abs(now - proof.UnixMs) > window
            || !InstallProof.Verify(secret, proof, request.Method, path, body))
            return Unproven(context, now);
        switch (replays.TryAccept(key.Device + "\n" + key.Package, proof, proof.UnixMs + window))
        {
            case ProofCheck.Replayed:
                return Unproven(context, now);
            case ProofCheck.TooMany:
                return GateResult.Refuse(StatusCodes.Status429TooManyRequests, Refusals.TooFrequent);
        }
        return GateResult.Pass(new Caller(key, address, secret, request.Headers));
    }

    private static GateResult Unproven(HttpContext context, long now)
    {
        context.Response.Headers[InstallProof.ServerTimeHeader] = now.ToString(CultureInfo.InvariantCulture);
        return GateResult.Refuse(StatusCodes.Status401Unauthorized, Refusals.Unproven);
    }

    private static string? Single(HttpRequest request, string name) =>
        request.Headers.TryGetValue(name, out var values) && values.Count == 1 ? values[0] : null;
}
