using Glimmerfen.Protocol;
using Glimmerfen.Server.Protocol;
using Glimmerfen.Server.Storage;

namespace Glimmerfen.Server.Accounts;

/// <summary>
/// /look/ad/v2 grants a red envelope by the policy and keeps it pending; /cash/v2 opens the pending one.
/// The pending flag on the player row is claimed and released by conditional updates, so on any number of
/// servers an envelope is granted only within the cap and spacing, and opened and credited exactly once.
/// Beyond the account's own limits a grant needs room in its source address's day and in the server's
/// daily budget; the amount is drawn at the grant, so the budget counts what was promised.
/// </summary>
public sealed class EnvelopeService(PlayerDirectory players, EnvelopePolicy policy, GameLimits limits, IRewardedVideoProof videos, TimeProvider clock)
{
    private const int PruneOneIn = 10_000;
    private const string StateSql = $"SELECT pending_envelope, red_ad_day, today_red_ad_num, last_draw_ms, max_passed_id FROM players WHERE {PlayerKeySql.Match}";

    private static readonly Outcome<GCData_Look_Ad_V2> Granted = Outcome<GCData_Look_Ad_V2>.Ok(new GCData_Look_Ad_V2 { hasRedPacket = true });
    private static readonly Outcome<GCData_Look_Ad_V2> NotGranted = Outcome<GCData_Look_Ad_V2>.Ok(new GCData_Look_Ad_V2 { hasRedPacket = false });

    private enum Ask
    {
        BadLevel,
        Pending,
        Waiting,
        Draw,
    }

    public async Task<Outcome<GCData_Look_Ad_V2>> LookAdAsync(Caller caller, CGData_Look_Ad_V2 request)
    {
        var key = caller.Key;
        var level = request.currentPassedID;
        if (level < 0 || level > limits.MaxLevel)
            return Outcome<GCData_Look_Ad_V2>.Refuse(Refusals.BadLevel);
        if (!await videos.IsCompletedAsync(key, level, caller.Headers))
            return NotGranted;
        var now = clock.NowMs();
        var day = AccountClock.ChinaDay(now);
        var lucky = Random.Shared.NextDouble() < policy.GrantChance;
        var amount = DrawAmount();
        // Most requests are not drawn (pending, cap, spacing): a read tells, and only a draw goes to the
        // writer, whose statements check it all again.
        var quick = await players.TryReadAsync<GCData_Look_Ad_V2>(key, async (session, playerId) =>
            await session.RowAsync(StateSql, key.Args(playerId)) is { } row && Decide(row, level, day, now) is var ask && ask != Ask.Draw
                ? AnswerTo(ask)
                : null);
        if (quick is { } answer)
            return answer;
        return await players.RunAsync(key, async (session, playerId) =>
        {
            var row = await session.RowAsync(StateSql, key.Args(playerId)) ?? throw new AccountMissingException();
            var ask = Decide(row, level, day, now);
            if (ask != Ask.Draw)
                return AnswerTo(ask);
            if (lucky && await ClaimAsync(session, caller.Address, day, amount))
            {
                var granted = await session.ExecuteAsync(
                    $"""
                    UPDATE players SET pending_envelope = 1,
                        today_red_ad_num = CASE WHEN red_ad_day = @Day THEN today_red_ad_num + 1 ELSE 1 END,
                        red_ad_day = @Day, sum_red_ad_num = sum_red_ad_num + 1, last_red_ad_ms = @Now, last_draw_ms = @Now
                    WHERE {PlayerKeySql.Match} AND pending_envelope = 0
                        AND (CASE WHEN red_ad_day = @Day THEN today_red_ad_num ELSE 0 END) < @Cap
                        AND last_draw_ms <= @Latest
                    """,
                    key.Args(playerId, ("Day", day), ("Now", now), ("Cap", policy.DailyCap), ("Latest", now - policy.MinSpacingSeconds * 1000L)));
                if (granted == 1)
                {
                    await session.ExecuteAsync(
                        "INSERT INTO envelopes (player_id, level_id, granted_ms, amount_fen) VALUES (@Id, @Level, @Now, @Amount)",
                        ("Id", playerId), ("Level", level), ("Now", now), ("Amount", amount));
                    return Granted;
                }
                await ReleaseAsync(session, caller.Address, day, amount);
            }
            // A refused draw starts the spacing as a grant does, so asking again at once gains nothing.
            await session.ExecuteAsync(
                $"UPDATE players SET last_draw_ms = @Now WHERE {PlayerKeySql.Match} AND pending_envelope = 0", key.Args(playerId, ("Now", now)));
            // An envelope granted meanwhile and not yet opened still counts as granted.
            var pending = await session.ScalarAsync($"SELECT pending_envelope FROM players WHERE {PlayerKeySql.Match}", key.Args(playerId));
            return pending == 1 ? Granted : NotGranted;
        });
    }

    public Task<Outcome<GCData_Cash_V2>> OpenAsync(PlayerKey key)
    {
        var now = clock.NowMs();
        // Envelopes granted before amounts were drawn at the grant are drawn now.
        var fallbackAmount = DrawAmount();
        return players.RunAsync(key, async (session, playerId) =>
        {
            if (session.Dialect == SqlDialect.Postgres)
                return await OpenInOneStatementAsync(session, key, playerId, fallbackAmount, now);
            var balance = await session.ScalarAsync(
                $"""
                UPDATE players SET pending_envelope = 0, balance_fen = balance_fen
                    + COALESCE((SELECT amount_fen FROM envelopes WHERE player_id = @Id AND opened_ms IS NULL), @Amount)
                WHERE {PlayerKeySql.Match} AND pending_envelope = 1
                RETURNING balance_fen
                """, key.Args(playerId, ("Amount", fallbackAmount)));
            if (balance is null)
                return await RetriedOpenAsync(session, key, playerId, now);
            var envelope = await session.RowAsync(
                """
                UPDATE envelopes SET opened_ms = @Now, amount_fen = COALESCE(amount_fen, @Amount)
                WHERE player_id = @Id AND opened_ms IS NULL
                RETURNING id, amount_fen
                """, ("Now", now), ("Amount", fallbackAmount), ("Id", playerId))
                ?? throw new InvalidOperationException($"player {playerId} had an envelope pending but none unopened");
            await Ledger.PostAsync(session, playerId, envelope[1], LedgerKind.Envelope, envelope[0], now);
            return Opened(envelope[1], balance.Value);
        });
    }

    // The answer of an open may be lost after its commit (a server killed, a dropped connection); the
    // client's retry then hears what it got instead of "no envelope".
    private async Task<Outcome<GCData_Cash_V2>> RetriedOpenAsync(DbSession session, PlayerKey key, long playerId, long now)
    {
        if (policy.OpenRetrySeconds > 0
            && await session.RowAsync(
                """
                SELECT e.amount_fen, p.balance_fen FROM envelopes e JOIN players p ON p.id = e.player_id
                WHERE p.id = @Id AND p.device_udid = @Device AND p.game_package = @Package AND e.opened_ms >= @Since
                ORDER BY e.id DESC LIMIT 1
                """, key.Args(playerId, ("Since", now - policy.OpenRetrySeconds * 1000L))) is { } last)
            return Opened(last[0], last[1]);
        return Outcome<GCData_Cash_V2>.Refuse(Refusals.NoEnvelope);
    }

    // PostgreSQL runs claim, open and credit as one statement: one round trip, and the player's row is
    // locked only from this statement to the commit rather than across three.
    private async Task<Outcome<GCData_Cash_V2>> OpenInOneStatementAsync(DbSession session, PlayerKey key, long playerId, long fallbackAmount, long now)
    {
        var row = await session.RowAsync(
            $"""
            WITH unopened AS (
                SELECT id, COALESCE(amount_fen, @Amount) AS amount_fen FROM envelopes
                WHERE player_id = @Id AND opened_ms IS NULL),
            claimed AS (
                UPDATE players SET pending_envelope = 0, balance_fen = balance_fen + (SELECT amount_fen FROM unopened)
                WHERE {PlayerKeySql.Match} AND pending_envelope = 1 AND EXISTS (SELECT 1 FROM unopened)
                RETURNING id, balance_fen),
            opened AS (
                UPDATE envelopes SET opened_ms = @Now, amount_fen = (SELECT amount_fen FROM unopened)
                WHERE id = (SELECT id FROM unopened) AND opened_ms IS NULL AND EXISTS (SELECT 1 FROM claimed)
                RETURNING id, player_id, amount_fen),
            posted AS (
                INSERT INTO ledger (player_id, amount_fen, kind, ref_id, created_ms)
                SELECT player_id, amount_fen, '{LedgerKind.Envelope}', id, @Now FROM opened
                RETURNING id)
            SELECT (SELECT balance_fen FROM claimed), (SELECT amount_fen FROM opened), (SELECT COUNT(*) FROM posted)
            """, key.Args(playerId, ("Amount", fallbackAmount), ("Now", now)));
        var (balance, amount, posted) = (row![0], row[1], row[2]);
        // A claim leaves a balance of at least the amount: none means there was no envelope to claim.
        if (balance == 0)
            return await RetriedOpenAsync(session, key, playerId, now);
        // Claimed, but the envelope of this statement's snapshot was opened meanwhile by another request and a
        // new one granted: run it again, which sees the new one. Nothing of this attempt is committed.
        if (posted != 1)
            throw new StaleSnapshotException($"player {playerId} had a pending flag but {posted} envelopes opened in the snapshot");
        return Opened(amount, balance);
    }

    private static Outcome<GCData_Cash_V2> Opened(long amountFen, long balanceFen) => Outcome<GCData_Cash_V2>.Ok(new GCData_Cash_V2
    {
        redMoney = Money.ToYuanText(amountFen),
        sumCash = Money.ToYuan(balanceFen),
        isIndulge = false,
    });

    /// <summary>What the player's state row (pending, day, granted that day, last draw, highest level passed) allows.</summary>
    private Ask Decide(long[] row, int level, int day, long now)
    {
        var (pending, grantedToday, lastDraw, maxPassed) = (row[0] == 1, row[1] == day ? row[2] : 0, row[3], row[4]);
        // The level asked about is the one being played: one already passed, or the next.
        if (level > maxPassed + 1)
            return Ask.BadLevel;
        if (pending)
            return Ask.Pending;
        if (grantedToday >= policy.DailyCap || lastDraw > now - policy.MinSpacingSeconds * 1000L)
            return Ask.Waiting;
        return Ask.Draw;
    }

    private static Outcome<GCData_Look_Ad_V2> AnswerTo(Ask ask) => ask switch
    {
        Ask.BadLevel => Outcome<GCData_Look_Ad_V2>.Refuse(Refusals.BadLevel),
        Ask.Pending => Granted,
        _ => NotGranted,
    };

    private long DrawAmount() => Random.Shared.NextInt64(policy.MinAmountFen, policy.MaxAmountFen + 1);

    /// <summary>Takes room for one grant in the address's day and the amount in the server's day; false when either is full.</summary>
    private async Task<bool> ClaimAsync(DbSession session, string address, int day, long amount)
    {
        // Counts of the days before yesterday limit nothing any more: dropped now and then.
        if (Random.Shared.Next(PruneOneIn) == 0)
            await session.ExecuteAsync("DELETE FROM address_days WHERE day < @Yesterday", ("Yesterday", day - 1));
        if (!await AddressDays.TryCountAsync(session, address, day, AddressDays.Grants, policy.GrantsPerAddressPerDay))
            return false;
        if (policy.DailyBudgetFen == 0)
            return true;
        var spent = await session.ScalarAsync(
            """
            INSERT INTO server_days (day, granted_fen) VALUES (@Day, @Amount)
            ON CONFLICT (day) DO UPDATE SET granted_fen = server_days.granted_fen + @Amount
            WHERE server_days.granted_fen + @Amount <= @Budget
            RETURNING granted_fen
            """, ("Day", day), ("Amount", amount), ("Budget", policy.DailyBudgetFen));
        if (spent is not null)
            return true;
        await AddressDays.UncountAsync(session, address, day, AddressDays.Grants, policy.GrantsPerAddressPerDay);
        return false;
    }

    private async Task ReleaseAsync(DbSession session, string address, int day, long amount)
    {
        await AddressDays.UncountAsync(session, address, day, AddressDays.Grants, policy.GrantsPerAddressPerDay);
        if (policy.DailyBudgetFen != 0)
            await session.ExecuteAsync("UPDATE server_days SET granted_fen = granted_fen - @Amount WHERE day = @Day", ("Amount", amount), ("Day", day));
    }
}
