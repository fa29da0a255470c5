/*
 * Handles a login by handing PlayerDirectory a piece of work that runs in the same transaction as
 * finding or creating the player and checking the secret. The work updates the player's row,
 * counts the withdrawals and builds the answer from both. If any step throws, the login count and
 * the new player are undone with it.
 */
using Dapper;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Protocol;
using Glimmerfen.Server.Security;

namespace Glimmerfen.Server.Accounts;

/// <summary>
/// /login: finds or creates the player of the device and package, registers the installation's secret on
/// first use, and describes the account.
/// </summary>
public sealed class LoginService(PlayerDirectory players, PersonalDataProtector protector, TimeProvider clock)
{
    /// <summary>
    /// Counted in UTF-16 characters and applied before encryption, so the sealed advertising id is
    /// longer than this.
    /// </summary>
    private const int MaxTextLength = 128;

    /// <summary>
    /// The work itself only answers Ok. A wrong secret or too many new accounts is thrown by
    /// PlayerDirectory as a RefusalException before the work starts.
    /// </summary>
    public Task<Outcome<GCData_Login>> LoginAsync(Caller caller, CGData_Login request)
    {
        // The time is read once, so the creation time, the last login and the China day agree even
        // around midnight.
        var key = caller.Key;
        var now = clock.NowMs();
        return players.LoginAsync(key, caller.Address, caller.ProvenSecret, now, async (session, playerId) =>
        {
            // RETURNING gives the values after the update, so login_count already includes this
            // login. The row must exist, or QuerySingleAsync throws. A request without an
            // advertising id clears the stored one.
            var row = await session.Connection.QuerySingleAsync<LoginRow>(
                """
                UPDATE players SET login_count = login_count + 1, last_login_ms = @Now,
                    device_idfa = @Idfa, app_version = @Version, device_info = @Info
                WHERE id = @Id AND device_udid = @Device AND game_package = @Package
                RETURNING id, login_count, max_passed_id, red_ad_day, today_red_ad_num, sum_red_ad_num,
                    last_red_ad_ms, pending_envelope, balance_fen
                """,
                new
                {
                    Id = playerId,
                    key.Device,
                    key.Package,
                    Now = now,
                    Idfa = request.deviceidfa is null ? null : protector.Encrypt(Clip(request.deviceidfa)!, PlayerFields.RecordId(playerId), PlayerFields.AdvertisingId),
                    Version = Clip(request.appversion),
                    Info = Clip(request.device),
                }, session.Transaction);
            // Counts withdrawals in every state, rejected ones included.
            var withdrawals = await session.ScalarAsync(
                "SELECT COUNT(*) FROM withdrawals WHERE player_id = @Id", ("Id", playerId));
            // The stored ad count belongs to red_ad_day: 5 ads seen yesterday are answered as 0
            // today, while the row keeps its 5.
            return Outcome<GCData_Login>.Ok(new GCData_Login
            {
                id = row.Id,
                deviceUDID = key.Device,
                todayRedAdNum = row.RedAdDay == AccountClock.ChinaDay(now) ? row.TodayRedAdNum : 0,
                lastRedAdTime = row.LastRedAdMs,
                sumRedAdNum = row.SumRedAdNum,
                hasRedPacket = row.PendingEnvelope == 1,
                sumCash = Money.ToYuan(row.BalanceFen),
                surplusTurntableNum = 0,
                lastTurntableTime = 0,
                maxPassedID = row.MaxPassedId,
                gamePackage = key.Package,
                isFirstLogin = row.LoginCount == 1,
                deviceInfo = Clip(request.device),
                hasCash = withdrawals > 0,
            });
        });
    }

    /// <summary>
    /// Null stays null, and a text of 130 characters keeps its first 128.
    /// </summary>
    private static string? Clip(string? text) => text is { Length: > MaxTextLength } ? text[..MaxTextLength] : text;

    /// <summary>
    /// Dapper fills this by column name, so a column in RETURNING without a matching property
    /// leaves that property at its default.
    /// </summary>
    private sealed class LoginRow
    {
        public long Id { get; set; }
        public long LoginCount { get; set; }
        public int MaxPassedId { get; set; }
        public int RedAdDay { get; set; }
        public int TodayRedAdNum { get; set; }
        public int SumRedAdNum { get; set; }
        public long LastRedAdMs { get; set; }
        public int PendingEnvelope { get; set; }
        public long BalanceFen { get; set; }
    }
}

/// <summary>Where a player's sealed values are bound: the player's row and the field.</summary>
public static class PlayerFields
{
    /// <summary>
    /// Sealed values are bound to this text, so changing it would make stored ones unreadable.
    /// </summary>
    public const string AdvertisingId = "device_idfa";

    /// <summary>
    /// Player 42 gives "player/42". PlayerDirectory binds the install secret to "player:42"
    /// instead, so the two are not interchangeable.
    /// </summary>
    public static string RecordId(long playerId) => "player/" + playerId;
}
