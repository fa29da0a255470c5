namespace Glimmerfen.Server.Storage;

/// <summary>One step of the schema, applied once, in order, by every server that starts on the database.</summary>
internal sealed record Migration(int Version, string Name, Func<SqlDialect, string> Sql);

/// <summary>
/// The schema's history. Append new steps; never edit a released one. Money is kept in fen (integer
/// hundredths of a yuan) so that sums are exact; flags are integers 0/1 so both databases read them alike.
/// </summary>
internal static class Migrations
{
    public static readonly IReadOnlyList<Migration> All =
    [
        new(1, "accounts, ledger, envelopes, withdrawals, reports", dialect => $"""
            CREATE TABLE players (
                id {Identity(dialect)},
                device_udid TEXT NOT NULL,
                game_package TEXT NOT NULL,
                device_idfa TEXT NULL,
                app_version TEXT NULL,
                device_info TEXT NULL,
                created_ms BIGINT NOT NULL,
                last_login_ms BIGINT NOT NULL DEFAULT 0,
                login_count INTEGER NOT NULL DEFAULT 0,
                max_passed_id INTEGER NOT NULL DEFAULT 0,
                red_ad_day INTEGER NOT NULL DEFAULT 0,
                today_red_ad_num INTEGER NOT NULL DEFAULT 0,
                sum_red_ad_num INTEGER NOT NULL DEFAULT 0,
                last_red_ad_ms BIGINT NOT NULL DEFAULT 0,
                pending_envelope INTEGER NOT NULL DEFAULT 0 CHECK (pending_envelope IN (0, 1)),
                pending_withdrawal INTEGER NOT NULL DEFAULT 0 CHECK (pending_withdrawal IN (0, 1)),
                balance_fen BIGINT NOT NULL DEFAULT 0 CHECK (balance_fen >= 0),
                UNIQUE (device_udid, game_package)
            );
            CREATE TABLE envelopes (
                id {Identity(dialect)},
                player_id BIGINT NOT NULL REFERENCES players (id),
                level_id INTEGER NOT NULL,
                granted_ms BIGINT NOT NULL,
                opened_ms BIGINT NULL,
                amount_fen BIGINT NULL
            );
            CREATE INDEX envelopes_player ON envelopes (player_id, opened_ms);
            CREATE TABLE withdrawals (
                id {Identity(dialect)},
                uuid TEXT NOT NULL UNIQUE,
                player_id BIGINT NOT NULL REFERENCES players (id),
                cash_num INTEGER NOT NULL,
                amount_fen BIGINT NOT NULL CHECK (amount_fen > 0),
                created_ms BIGINT NOT NULL,
                is_grant INTEGER NOT NULL DEFAULT 0,
                granted_ms BIGINT NULL,
                ali_pay_account_enc TEXT NOT NULL,
                real_name_enc TEXT NOT NULL,
                phone_number_enc TEXT NOT NULL,
                request_fingerprint TEXT NOT NULL,
                device_model TEXT NULL,
                operating_system TEXT NULL
            );
            CREATE INDEX withdrawals_player ON withdrawals (player_id, id);
            CREATE TABLE ledger (
                id {Identity(dialect)},
                player_id BIGINT NOT NULL REFERENCES players (id),
                amount_fen BIGINT NOT NULL,
                kind TEXT NOT NULL,
                ref_id BIGINT NOT NULL,
                created_ms BIGINT NOT NULL,
                UNIQUE (kind, ref_id)
            );
            CREATE INDEX ledger_player ON ledger (player_id);
            CREATE TABLE reports (
                id {Identity(dialect)},
                kind TEXT NOT NULL,
                device TEXT NOT NULL,
                received_ms BIGINT NOT NULL,
                body TEXT NOT NULL
            );
            CREATE INDEX reports_device ON reports (device, received_ms);
            CREATE TABLE server_keys (
                purpose TEXT PRIMARY KEY,
                check_value TEXT NOT NULL
            );
            """),
    ];

    private static string Identity(SqlDialect dialect) => dialect switch
    {
        SqlDialect.Sqlite => "INTEGER PRIMARY KEY",
        _ => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY",
    };
}
