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
            {MoneyTables(Identity(dialect))}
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
        new(2, "ids never reused", dialect => dialect == SqlDialect.Sqlite ? SqliteIdsNeverReused : "SELECT 1"),
        new(3, "install secrets, farming limits, payees, operator actions", dialect => $"""
            ALTER TABLE players ADD COLUMN install_secret_enc TEXT NULL;
            ALTER TABLE players ADD COLUMN last_draw_ms BIGINT NOT NULL DEFAULT 0;
            ALTER TABLE players ADD COLUMN payee_fingerprint TEXT NULL;
            UPDATE players SET last_draw_ms = last_red_ad_ms;
            ALTER TABLE withdrawals ADD COLUMN payee_fingerprint TEXT NULL;
            ALTER TABLE withdrawals ADD COLUMN rejected_ms BIGINT NULL;
            ALTER TABLE withdrawals ADD COLUMN reject_reason TEXT NULL;
            CREATE INDEX withdrawals_payee ON withdrawals (payee_fingerprint);
            CREATE INDEX withdrawals_fingerprint ON withdrawals (player_id, request_fingerprint, created_ms);
            CREATE TABLE address_days (
                address TEXT NOT NULL,
                day INTEGER NOT NULL,
                new_accounts INTEGER NOT NULL DEFAULT 0,
                grants INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (address, day)
            );
            CREATE TABLE server_days (
                day INTEGER NOT NULL PRIMARY KEY,
                granted_fen BIGINT NOT NULL DEFAULT 0
            );
            CREATE TABLE operator_actions (
                id {Identity(dialect)},
                subject TEXT NOT NULL,
                action TEXT NOT NULL,
                operator TEXT NOT NULL,
                at_ms BIGINT NOT NULL,
                reason TEXT NULL
            );
            """),
    ];

    // SQLite hands out the highest id + 1, so the id of a deleted last row (a restore, a repair) came back
    // to the next new row, and with it whatever still referred to it. AUTOINCREMENT never gives an id
    // twice; it can only be set when a table is made, so the money tables are made anew with their rows.
    // Children go first and come back last, so no foreign key is ever left dangling.
    private static string SqliteIdsNeverReused => $"""
        CREATE TABLE players_copy AS SELECT * FROM players;
        CREATE TABLE envelopes_copy AS SELECT * FROM envelopes;
        CREATE TABLE withdrawals_copy AS SELECT * FROM withdrawals;
        CREATE TABLE ledger_copy AS SELECT * FROM ledger;
        DROP TABLE ledger;
        DROP TABLE withdrawals;
        DROP TABLE envelopes;
        DROP TABLE players;
        {MoneyTables("INTEGER PRIMARY KEY AUTOINCREMENT")}
        INSERT INTO players SELECT * FROM players_copy;
        INSERT INTO envelopes SELECT * FROM envelopes_copy;
        INSERT INTO withdrawals SELECT * FROM withdrawals_copy;
        INSERT INTO ledger SELECT * FROM ledger_copy;
        DROP TABLE ledger_copy;
        DROP TABLE withdrawals_copy;
        DROP TABLE envelopes_copy;
        DROP TABLE players_copy;
        """;

    // The players and the tables of their money, as the first step made them and the second made them anew:
    // both steps have run on stored databases, so the text stays as it is.
    private static string MoneyTables(string identity) => $"""
        CREATE TABLE players (
            id {identity},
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
            id {identity},
            player_id BIGINT NOT NULL REFERENCES players (id),
            level_id INTEGER NOT NULL,
            granted_ms BIGINT NOT NULL,
            opened_ms BIGINT NULL,
            amount_fen BIGINT NULL
        );
        CREATE INDEX envelopes_player ON envelopes (player_id, opened_ms);
        CREATE TABLE withdrawals (
            id {identity},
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
            id {identity},
            player_id BIGINT NOT NULL REFERENCES players (id),
            amount_fen BIGINT NOT NULL,
            kind TEXT NOT NULL,
            ref_id BIGINT NOT NULL,
            created_ms BIGINT NOT NULL,
            UNIQUE (kind, ref_id)
        );
        CREATE INDEX ledger_player ON ledger (player_id);
        """;

    private static string Identity(SqlDialect dialect) => dialect switch
    {
        SqlDialect.Sqlite => "INTEGER PRIMARY KEY",
        _ => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY",
    };
}
