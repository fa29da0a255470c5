/*
 * Runs the server and its operator commands from the command line. Run parses the words, picks the
 * command by the first one and turns exceptions into exit codes. Each command builds its options
 * through OptionsFrom, reads its own options, calls RejectUnknown and only then does its work, so
 * a mistyped option stops it before it touches a database. Apart from the server itself, commands
 * do their work inside WithDatabase, which opens the database, runs the given function and passes
 * its exit code back.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Glimmerfen.Server.Accounts;
using Glimmerfen.Server.Hosting;
using Glimmerfen.Server.Security;
using Glimmerfen.Server.Storage;

namespace Glimmerfen.Server;

/// <summary>
/// The words after "glimmer server":
///   (none) [--urls URL] [--db DB] [--content DIR]   run the server until Ctrl+C
///   audit [--db DB]                                  check every rule of the books
///   withdrawals [--pending] [--db DB]                list withdrawals by payee, personal data masked
///   withdrawals pay UUID [--operator NAME] [--db DB] mark a waiting withdrawal paid and show its payee
///   withdrawals grant UUID [--db DB]                 the same as pay
///   withdrawals reject UUID --reason TEXT [--operator NAME] [--db DB]  refund a waiting withdrawal
///   errors [--since T] [--db DB]                    error reports grouped by condition: count, first, last, one stack
///   events [--label L] [--event E] [--db DB]         event reports counted per event and player label
///   accounts release DEVICE --reason TEXT [--package P] [--operator NAME] [--db DB]  forget an install secret
/// </summary>
public static class ServerCli
{
    /// <summary>
    /// A fixed offset used for showing withdrawal times, independent of the time zone of the
    /// machine.
    /// </summary>
    private static readonly TimeSpan ChinaTime = TimeSpan.FromHours(8);

    /// <summary>
    /// Exit codes: 0 for success, 2 with the usage text for a wrong command line, and 1 for a
    /// failure while running or a command that found nothing to act on or a problem in the books.
    /// Exception types not listed below pass through to the caller.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        try
        {
            // These two names take no value. Were "pending" not listed, "--pending --db X" would
            // store "--db" as the value of pending and leave X as a plain word.
            var line = Cli.CommandArgs.Parse(args, "pending", "help");
            var word = line.Words.Count > 0 ? line.Words[0] : null;
            if (line.Flag("help") || word == "help")
                return Usage(Console.Out, 0);
            return word switch
            {
                null => Serve(line),
                "audit" => Audit(line),
                "withdrawals" => Withdrawals(line),
                "accounts" => Accounts(line),
                "errors" => Errors(line),
                "events" => Events(line),
                _ => throw new ArgumentException($"unknown server command '{word}'"),
            };
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"glimmer server: {ex.Message}");
            return Usage(Console.Error, 2);
        }
        catch (Exception ex) when (ex is InvalidOperationException or InvalidDataException or IOException or DirectoryNotFoundException
                                       or System.Data.Common.DbException)
        {
            Console.Error.WriteLine($"glimmer server: {ex.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Blocks until a stop signal arrives, then shuts the server down and returns 0.
    /// </summary>
    private static int Serve(Cli.CommandArgs line)
    {
        var options = OptionsFrom(line);
        // Values from the command line win over those already in the options.
        options.Urls = line.Get("urls") ?? options.Urls;
        options.ContentFolder = line.Get("content") ?? options.ContentFolder;
        line.RejectUnknown();
        var server = GameServerHost.StartAsync(options).GetAwaiter().GetResult();
        using var stop = new CancellationTokenSource();
        // The registrations are kept in a list so that they live as long as the wait and can be
        // disposed after it.
        var signals = new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGQUIT }
            .Select(signal => PosixSignalRegistration.Create(signal, context =>
            {
                // Suppresses the default action, which would end the process before the server is
                // stopped in the finally block.
                context.Cancel = true;
                stop.Cancel();
            }))
            .ToList();
        Console.WriteLine($"glimmer server: listening on {server.BaseUrl} ({server.DatabaseDescription}); Ctrl+C stops");
        try
        {
            // The delay ends only by cancellation. The empty continuation completes normally, so
            // Wait returns instead of throwing for the cancelled task.
            Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }).Wait();
        }
        finally
        {
            // Handlers go first: during the shutdown a second Ctrl+C has its default effect again
            // and can end a stop that hangs.
            signals.ForEach(s => s.Dispose());
            server.StopAsync().GetAwaiter().GetResult();
        }
        Console.WriteLine("glimmer server: stopped");
        return 0;
    }

    /// <summary>
    /// Prints the totals, then one line per mismatch and per violation. Exit code 1 means the books
    /// are not clean, so a script can act on it without reading the text.
    /// </summary>
    private static int Audit(Cli.CommandArgs line)
    {
        var options = OptionsFrom(line);
        line.RejectUnknown();
        // A fresh data folder has no database yet: no accounts, so none can mismatch. A --db that names no file is a mistake.
        if (options.Database is null && IsMissingSqliteFile(options))
        {
            Console.WriteLine("accounts=0 mismatches=0");
            return 0;
        }
        return WithDatabase(options, async db =>
        {
            var result = await LedgerAudit.RunAsync(db);
            Console.WriteLine($"accounts={result.Accounts} mismatches={result.Mismatches.Count} violations={result.Violations.Count}");
            foreach (var m in result.Mismatches)
                Console.WriteLine($"mismatch: player={m.PlayerId} balance={Money.ToYuanText(m.BalanceFen)} ledger={Money.ToYuanText(m.LedgerFen)}");
            foreach (var violation in result.Violations)
                Console.WriteLine($"violation: {violation}");
            return result.IsClean ? 0 : 1;
        });
    }

    /// <summary>
    /// Lists withdrawals when no action follows the word, otherwise pays or rejects a single one.
    /// The words and the required reason are checked before the database is opened.
    /// </summary>
    private static int Withdrawals(Cli.CommandArgs line)
    {
        var options = OptionsFrom(line);
        var pendingOnly = line.Flag("pending");
        var action = line.Words.Count > 1 ? line.Words[1] : null;
        // Stays null only for the list; each accepted action needs a third word, which is why the
        // uses below can assert it with "!".
        var uuid = action is null ? null
            : action is "pay" or "grant" or "reject" ? (line.Words.Count > 2 ? line.Words[2] : throw new ArgumentException($"withdrawals {action} needs a uuid"))
            : throw new ArgumentException($"unknown withdrawals command '{action}'");
        var operatorName = line.Get("operator") ?? Environment.UserName;
        var reason = line.Get("reason");
        if (action == "reject" && reason is null)
            throw new ArgumentException("withdrawals reject needs --reason TEXT");
        line.RejectUnknown();
        return WithDatabase(options, async db =>
        {
            // A key set in the options takes precedence; only without one is the key taken from
            // the data folder.
            var protector = new PersonalDataProtector(options.Key ?? ServerSecrets.LoadOrCreateKey(options.ResolvedDataFolder));
            var desk = new WithdrawalDesk(db, protector, options.Clock);
            switch (action)
            {
                case "pay" or "grant":
                    var payment = await desk.PayAsync(uuid!, operatorName);
                    // Null means that nothing was paid: the uuid was not waiting, and exit code 1
                    // tells a script so.
                    if (payment is null)
                    {
                        Console.WriteLine($"not waiting: {uuid}");
                        return 1;
                    }
                    Console.WriteLine($"granted: {uuid}");
                    Console.WriteLine($"pay {payment.CashNum} yuan to Alipay account={payment.Account} name={payment.Name} phone={payment.Phone} (recorded as paid by {operatorName})");
                    return 0;
                case "reject":
                    var rejected = await desk.RejectAsync(uuid!, reason!, operatorName);
                    Console.WriteLine(rejected ? $"rejected: {uuid} (refunded to player)" : $"not waiting: {uuid}");
                    return rejected ? 0 : 1;
            }
            // Reached only without an action, as both cases above return.
            var list = await desk.ListAsync(pendingOnly);
            foreach (var payee in WithdrawalDesk.ByPayee(list))
            {
                Console.WriteLine($"payee={payee.Account} accounts={payee.Accounts} withdrawals={payee.Withdrawals.Count}{(payee.NeedsReview ? " review=several-accounts" : "")}");
                foreach (var w in payee.Withdrawals)
                {
                    // Stored times are Unix milliseconds: 0 would show as 1970-01-01 08:00:00
                    // +08:00.
                    var time = DateTimeOffset.FromUnixTimeMilliseconds(w.CreatedMs).ToOffset(ChinaTime).ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);
                    Console.WriteLine($"  {time} uuid={w.Uuid} player={w.PlayerId} amount={w.CashNum} status={w.Status} account={w.Account} name={w.Name} phone={w.Phone}");
                }
            }
            Console.WriteLine($"withdrawals={list.Count}");
            return 0;
        });
    }

    /// <summary>
    /// Needs three words: accounts, release and the device. The exit code is 1 when the device had
    /// no install secret to release.
    /// </summary>
    private static int Accounts(Cli.CommandArgs line)
    {
        var options = OptionsFrom(line);
        if (line.Words.Count < 3 || line.Words[1] != "release")
            throw new ArgumentException("accounts takes: release DEVICE --reason TEXT");
        // An account is keyed by device and package together; without --package the first accepted
        // package is used.
        var key = new PlayerKey(line.Words[2], line.Get("package") ?? options.Security.AcceptedPackages[0]);
        var reason = line.Get("reason") ?? throw new ArgumentException("accounts release needs --reason TEXT");
        var operatorName = line.Get("operator") ?? Environment.UserName;
        line.RejectUnknown();
        return WithDatabase(options, async db =>
        {
            var released = await new AccountDesk(db, options.Clock).ReleaseAsync(key, operatorName, reason);
            Console.WriteLine(released
                ? $"released: {key.Device} ({key.Package}); its next login registers a new install secret"
                : $"no install secret: {key.Device} ({key.Package})");
            return released ? 0 : 1;
        });
    }

    /// <summary>
    /// Without --since the start is 0, the beginning of Unix time. The text is parsed before the
    /// database is opened, so a bad time is reported as a usage error.
    /// </summary>
    private static int Errors(Cli.CommandArgs line)
    {
        var options = OptionsFrom(line);
        var since = Cli.ReportCommands.ParseSince(line.Get("since"));
        line.RejectUnknown();
        return WithDatabase(options, db => Cli.ReportCommands.ErrorsAsync(db, since, Console.Out));
    }

    /// <summary>
    /// Options that are not given go on to the query as null.
    /// </summary>
    private static int Events(Cli.CommandArgs line)
    {
        var options = OptionsFrom(line);
        var label = line.Get("label");
        var eventName = line.Get("event");
        line.RejectUnknown();
        return WithDatabase(options, db => Cli.ReportCommands.EventsAsync(db, label, eventName, Console.Out));
    }

    /// <summary>
    /// Starts from the configured settings and lets the command line override them. It also marks
    /// "db" and "db-password-file" as consumed, so each command must call it before RejectUnknown
    /// or these options would be refused.
    /// </summary>
    private static ServerOptions OptionsFrom(Cli.CommandArgs line)
    {
        var options = ServerOptions.FromSettings();
        options.Database = line.Get("db") ?? options.Database;
        options.DatabaseSettings.PasswordFile = line.Get("db-password-file") ?? options.DatabaseSettings.PasswordFile;
        return options;
    }

    /// <summary>
    /// False for any other dialect, as there is no local file to look for.
    /// </summary>
    private static bool IsMissingSqliteFile(ServerOptions options) =>
        options.ResolvedTarget.Dialect == SqlDialect.Sqlite && !File.Exists(options.ResolvedDatabase);

    /// <summary>
    /// Stops on a missing SQLite file before anything is opened, so a mistyped path gives a clear
    /// message and exit code 1. The database is disposed once the work has finished and before the
    /// exit code is returned; the calling thread blocks until then.
    /// </summary>
    private static int WithDatabase(ServerOptions options, Func<IDatabase, Task<int>> work)
    {
        var target = options.ResolvedTarget;
        if (IsMissingSqliteFile(options))
            throw new InvalidOperationException($"no database at {options.ResolvedDatabase}");
        return Task.Run(async () =>
        {
            await using var db = await Storage.Database.OpenAsync(target, options.DatabaseSettings);
            return await work(db);
        }).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Returns the status it is given, so callers can print and exit in one expression: help goes
    /// to standard output with 0, errors to standard error with 2.
    /// </summary>
    private static int Usage(TextWriter to, int status)
    {
        to.WriteLine("""
            usage:
              glimmer server [--urls URL] [--db DB] [--content DIR]
              glimmer server audit [--db DB]
              glimmer server withdrawals [--pending] [--db DB]
              glimmer server withdrawals pay UUID [--operator NAME] [--db DB]     (grant: the same)
              glimmer server withdrawals reject UUID --reason TEXT [--operator NAME] [--db DB]
              glimmer server errors [--since T] [--db DB]        (T: 2026-03-01T08:00Z or Unix ms)
              glimmer server events [--label L] [--event E] [--db DB]
              glimmer server accounts release DEVICE --reason TEXT [--package PKG] [--operator NAME] [--db DB]
            DB is a SQLite file (default: server.db in $GLIMMER_DATA or ~/.local/share/glimmerfen) or a
            PostgreSQL connection string ("Host=…;Database=…;Username=…;Password=…" or postgres://…).
            Every command takes --db-password-file FILE: the PostgreSQL password, when DB names none and
            PGPASSWORD is unset, so that it never shows in the process list.
            """);
        return status;
    }
}
