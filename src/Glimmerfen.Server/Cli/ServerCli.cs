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
///   audit [--db DB]                                  check every balance against its ledger
///   withdrawals [--pending] [--db DB]                list withdrawals, personal data masked
///   withdrawals grant UUID [--db DB]                 mark a waiting withdrawal as paid out
/// </summary>
public static class ServerCli
{
    private static readonly TimeSpan ChinaTime = TimeSpan.FromHours(8);

    public static int Run(IReadOnlyList<string> args)
    {
        try
        {
            var line = Cli.CommandArgs.Parse(args, "pending", "help");
            var word = line.Words.Count > 0 ? line.Words[0] : null;
            if (line.Flag("help") || word == "help")
                return Usage(Console.Out, 0);
            return word switch
            {
                null => Serve(line),
                "audit" => Audit(line),
                "withdrawals" => Withdrawals(line),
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

    private static int Serve(Cli.CommandArgs line)
    {
        var options = OptionsFrom(line);
        options.Urls = line.Get("urls") ?? options.Urls;
        options.ContentFolder = line.Get("content") ?? options.ContentFolder;
        line.RejectUnknown();
        var server = GameServerHost.StartAsync(options).GetAwaiter().GetResult();
        using var stop = new CancellationTokenSource();
        var signals = new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGQUIT }
            .Select(signal => PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                stop.Cancel();
            }))
            .ToList();
        Console.WriteLine($"glimmer server: listening on {server.BaseUrl} ({server.DatabaseDescription}); Ctrl+C stops");
        try
        {
            Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }).Wait();
        }
        finally
        {
            signals.ForEach(s => s.Dispose());
            server.StopAsync().GetAwaiter().GetResult();
        }
        Console.WriteLine("glimmer server: stopped");
        return 0;
    }

    private static int Audit(Cli.CommandArgs line)
    {
        var options = OptionsFrom(line);
        line.RejectUnknown();
        return WithDatabase(options, async db =>
        {
            var result = await LedgerAudit.RunAsync(db);
            Console.WriteLine($"accounts={result.Accounts} mismatches={result.Mismatches.Count}");
            foreach (var m in result.Mismatches)
                Console.WriteLine($"mismatch: player={m.PlayerId} balance={Money.ToYuanText(m.BalanceFen)} ledger={Money.ToYuanText(m.LedgerFen)}");
            return result.Mismatches.Count == 0 ? 0 : 1;
        });
    }

    private static int Withdrawals(Cli.CommandArgs line)
    {
        var options = OptionsFrom(line);
        var pendingOnly = line.Flag("pending");
        var grant = line.Words.Count > 1 && line.Words[1] == "grant" ? (line.Words.Count > 2 ? line.Words[2] : throw new ArgumentException("withdrawals grant needs a uuid")) : null;
        if (grant is null && line.Words.Count > 1)
            throw new ArgumentException($"unknown withdrawals command '{line.Words[1]}'");
        line.RejectUnknown();
        return WithDatabase(options, async db =>
        {
            var protector = new PersonalDataProtector(options.Key ?? ServerSecrets.LoadOrCreateKey(options.ResolvedDataFolder));
            var desk = new WithdrawalDesk(db, protector, options.Clock);
            if (grant is not null)
            {
                var done = await desk.GrantAsync(grant);
                Console.WriteLine(done ? $"granted: {grant}" : $"not waiting: {grant}");
                return done ? 0 : 1;
            }
            var list = await desk.ListAsync(pendingOnly);
            foreach (var w in list)
            {
                var time = DateTimeOffset.FromUnixTimeMilliseconds(w.CreatedMs).ToOffset(ChinaTime).ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);
                Console.WriteLine($"{time} uuid={w.Uuid} player={w.PlayerId} amount={w.CashNum} status={(w.IsGrant ? "granted" : "pending")} account={w.Account} name={w.Name} phone={w.Phone}");
            }
            Console.WriteLine($"withdrawals={list.Count}");
            return 0;
        });
    }

    private static ServerOptions OptionsFrom(Cli.CommandArgs line)
    {
        var options = ServerOptions.FromSettings();
        options.Database = line.Get("db") ?? options.Database;
        options.DatabaseSettings.PasswordFile = line.Get("db-password-file") ?? options.DatabaseSettings.PasswordFile;
        return options;
    }

    private static int WithDatabase(ServerOptions options, Func<IDatabase, Task<int>> work)
    {
        var target = options.ResolvedTarget;
        if (target.Dialect == SqlDialect.Sqlite && !File.Exists(options.ResolvedDatabase))
            throw new InvalidOperationException($"no database at {options.ResolvedDatabase}");
        return Task.Run(async () =>
        {
            await using var db = await Storage.Database.OpenAsync(target, options.DatabaseSettings);
            return await work(db);
        }).GetAwaiter().GetResult();
    }

    private static int Usage(TextWriter to, int status)
    {
        to.WriteLine("""
            usage:
              glimmer server [--urls URL] [--db DB] [--content DIR]
              glimmer server audit [--db DB]
              glimmer server withdrawals [--pending] [--db DB]
              glimmer server withdrawals grant UUID [--db DB]
            DB is a SQLite file (default: server.db in $GLIMMER_DATA or ~/.local/share/glimmerfen) or a
            PostgreSQL connection string ("Host=…;Database=…;Username=…;Password=…" or postgres://…).
            Every command takes --db-password-file FILE: the PostgreSQL password, when DB names none and
            PGPASSWORD is unset, so that it never shows in the process list.
            """);
        return status;
    }
}
