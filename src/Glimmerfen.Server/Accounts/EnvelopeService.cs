using Dapper;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Storage;

namespace Glimmerfen.Server.Accounts;

/// <summary>
/// /look/ad/v2 grants a red envelope by the policy and keeps it pending; /cash/v2 opens the pending one.
/// The pending flag on the player row is claimed and released by conditional updates, so on any number of
/// servers an envelope is granted only within the cap and spacing, and opened and credited exactly once.
/// </summary>
public sealed class EnvelopeService(PlayerDirectory players, EnvelopePolicy policy, GameLimits limits, TimeProvider clock)
{
    public async Task<Outcome<GCData_Look_Ad_V2>> LookAdAsync(PlayerKey key, CGData_Look_Ad_V2 request)
    {
        if (request.currentPassedID < 0 || request.currentPassedID > limits.MaxLevel)
            return Outcome<GCData_Look_Ad_V2>.Refuse(Refusals.BadLevel);
        var now = clock.NowMs();
        var day = AccountClock.ChinaDay(now);
        var lucky = Random.Shared.NextDouble() < policy.GrantChance;
        // Most requests are not granted (the draw, the spacing, the cap, or one already pending): a read
        // tells, and only a request that may be granted goes to the writer, whose update checks it all again.
        var quick = await players.TryReadAsync<GCData_Look_Ad_V2>(key, async (session, playerId) =>
        {
            var row = await session.RowAsync(
                "SELECT pending_envelope, red_ad_day, today_red_ad_num, last_red_ad_ms FROM players WHERE id = @Id", ("Id", playerId));
            if (row is null)
                return null;
            var (pending, grantedToday, last) = (row[0] == 1, row[1] == day ? row[2] : 0, row[3]);
            if (pending)
                return Outcome<GCData_Look_Ad_V2>.Ok(new GCData_Look_Ad_V2 { hasRedPacket = true });
            if (!lucky || grantedToday >= policy.DailyCap || last > now - policy.MinSpacingSeconds * 1000L)
                return Outcome<GCData_Look_Ad_V2>.Ok(new GCData_Look_Ad_V2 { hasRedPacket = false });
            return null;
        });
        if (quick is { } answer)
            return answer;
        return await players.RunAsync(key, async (session, playerId) =>
        {
            if (lucky)
            {
                var granted = await session.ExecuteAsync(
                    """
                    UPDATE players SET pending_envelope = 1,
                        today_red_ad_num = CASE WHEN red_ad_day = @Day THEN today_red_ad_num + 1 ELSE 1 END,
                        red_ad_day = @Day, sum_red_ad_num = sum_red_ad_num + 1, last_red_ad_ms = @Now
                    WHERE id = @Id AND pending_envelope = 0
                        AND (CASE WHEN red_ad_day = @Day THEN today_red_ad_num ELSE 0 END) < @Cap
                        AND last_red_ad_ms <= @Latest
                    """,
                    ("Id", playerId), ("Day", day), ("Now", now),
                    ("Cap", policy.DailyCap), ("Latest", now - policy.MinSpacingSeconds * 1000L));
                if (granted == 1)
                {
                    await session.ExecuteAsync(
                        "INSERT INTO envelopes (player_id, level_id, granted_ms) VALUES (@Id, @Level, @Now)",
                        ("Id", playerId), ("Level", request.currentPassedID), ("Now", now));
                    return Outcome<GCData_Look_Ad_V2>.Ok(new GCData_Look_Ad_V2 { hasRedPacket = true });
                }
            }
            // An envelope granted earlier and not yet opened still counts as granted.
            var pending = await session.ScalarAsync("SELECT pending_envelope FROM players WHERE id = @Id", ("Id", playerId));
            return Outcome<GCData_Look_Ad_V2>.Ok(new GCData_Look_Ad_V2 { hasRedPacket = pending == 1 });
        });
    }

    public Task<Outcome<GCData_Cash_V2>> OpenAsync(PlayerKey key)
    {
        var now = clock.NowMs();
        var amount = Random.Shared.NextInt64(policy.MinAmountFen, policy.MaxAmountFen + 1);
        return players.RunAsync(key, async (session, playerId) =>
        {
            if (session.Dialect == SqlDialect.Postgres)
                return await OpenInOneStatementAsync(session, playerId, amount, now);
            var balance = await session.ScalarAsync(
                """
                UPDATE players SET pending_envelope = 0, balance_fen = balance_fen + @Amount
                WHERE id = @Id AND pending_envelope = 1
                RETURNING balance_fen
                """, ("Id", playerId), ("Amount", amount));
            if (balance is null)
                return Outcome<GCData_Cash_V2>.Refuse(Refusals.NoEnvelope);
            var envelope = await session.Connection.QuerySingleAsync<long>(
                """
                UPDATE envelopes SET opened_ms = @Now, amount_fen = @Amount
                WHERE player_id = @Id AND opened_ms IS NULL
                RETURNING id
                """, new { Id = playerId, Amount = amount, Now = now }, session.Transaction);
            await Ledger.PostAsync(session, playerId, amount, LedgerKind.Envelope, envelope, now);
            return Opened(amount, balance.Value);
        });
    }

    // PostgreSQL runs claim, open and credit as one statement: one round trip, and the player's row is
    // locked only from this statement to the commit rather than across three.
    private static async Task<Outcome<GCData_Cash_V2>> OpenInOneStatementAsync(DbSession session, long playerId, long amount, long now)
    {
        var row = await session.RowAsync(
            $"""
            WITH claimed AS (
                UPDATE players SET pending_envelope = 0, balance_fen = balance_fen + @Amount
                WHERE id = @Id AND pending_envelope = 1
                RETURNING id, balance_fen),
            opened AS (
                UPDATE envelopes SET opened_ms = @Now, amount_fen = @Amount
                WHERE player_id = (SELECT id FROM claimed) AND opened_ms IS NULL
                RETURNING id, player_id),
            posted AS (
                INSERT INTO ledger (player_id, amount_fen, kind, ref_id, created_ms)
                SELECT player_id, @Amount, '{LedgerKind.Envelope}', id, @Now FROM opened
                RETURNING id)
            SELECT (SELECT balance_fen FROM claimed), (SELECT COUNT(*) FROM posted)
            """, ("Id", playerId), ("Amount", amount), ("Now", now));
        var (balance, posted) = (row![0], row[1]);
        // A claim leaves a balance of at least the amount: none means there was no envelope to claim.
        if (balance == 0)
            return Outcome<GCData_Cash_V2>.Refuse(Refusals.NoEnvelope);
        // Claimed, but the envelope was granted after this statement's snapshot: run it again, which sees it.
        // (A flag truly without its envelope fails every time, and nothing is credited.)
        if (posted != 1)
            throw new StaleSnapshotException($"player {playerId} had a pending flag but {posted} unopened envelopes in the snapshot");
        return Opened(amount, balance);
    }

    private static Outcome<GCData_Cash_V2> Opened(long amount, long balanceFen) => Outcome<GCData_Cash_V2>.Ok(new GCData_Cash_V2
    {
        redMoney = Money.ToYuanText(amount),
        sumCash = Money.ToYuan(balanceFen),
        isIndulge = false,
    });
}
