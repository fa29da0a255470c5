/*
 * Runs the audit and withdrawals commands against the database of a live test server and checks
 * their exit status and printed text. Each test first creates accounts, credits and withdrawals
 * through the client, then calls ServerCommandLine, which returns the exit status together with
 * the output. The collection defined here keeps these tests from running beside others, because
 * the console and the environment belong to the whole process.
 */
using Glimmerfen.Protocol;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Operations;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleGroup
{
    /// <summary>
    /// Other test classes that change process-wide state join the group by this name.
    /// </summary>
    public const string Name = "console and environment";
}

/// <summary>The operator commands, run as the command line runs them (they print to the console).</summary>
[Collection(ConsoleGroup.Name)]
public class CliTests
{
    [Fact]
    public async Task AuditReportsACleanLedgerAndFindsATamperedBalance()
    {
        await using var server = await TestServer.StartWithEnvelopesOf(Databases.Sqlite, 12.5m);
        // Three envelopes of 12.50 give each device 37.50 yuan.
        foreach (var device in new[] { "dev-1", "dev-2", "dev-3" })
            await server.CreditAsync(device, 3);
        // Leaves dev-2 with 7.50, so the clean audit also has to account for a debit.
        await server.Client.WithdrawAsync("dev-2");

        var (clean, cleanOut) = ServerCommandLine.Run("audit", "--db", server.Database);
        // Adds one fen to the balance behind the ledger's back, giving 37.51 against 37.50, the
        // smallest difference there can be.
        await server.ExecuteAsync("UPDATE players SET balance_fen = balance_fen + 1 WHERE device_udid = 'dev-3'");
        var (dirty, dirtyOut) = ServerCommandLine.Run("audit", "--db", server.Database);

        Assert.Equal(0, clean);
        Assert.Equal("accounts=3 mismatches=0 violations=0", cleanOut.Trim());
        // A mismatch is reported in the exit status as well as in the text, so a script can act on
        // it.
        Assert.Equal(1, dirty);
        Assert.StartsWith("accounts=3 mismatches=1", dirtyOut);
        Assert.Contains("balance=37.51 ledger=37.50", dirtyOut);
    }

    [Fact]
    public async Task WithdrawalsAreListedMaskedAndPendingOnesCanBePickedAndGranted()
    {
        await using var server = await TestServer.StartWithEnvelopesOf(Databases.Sqlite, 30m);
        await server.CreditAsync("dev-1", 1);
        await server.CreditAsync("dev-2", 1);
        var paid = await server.Client.WithdrawAsync("dev-1");
        var waiting = await server.Client.WithdrawAsync("dev-2", Cash.Trigger(phone: "13700001234"));
        // The grant must come before both listings: the full one then shows a granted and a
        // waiting withdrawal, the pending one just the latter.
        var (granted, grantOut) = ServerCommandLine.RunOn(server, "withdrawals", "grant", paid.uuid);
        var (all, allOut) = ServerCommandLine.RunOn(server, "withdrawals");
        var (pending, pendingOut) = ServerCommandLine.RunOn(server, "withdrawals", "--pending");

        Assert.Equal((0, 0, 0), (granted, all, pending));
        Assert.Contains($"granted: {paid.uuid}", grantOut);
        Assert.Contains($"uuid={paid.uuid}", allOut);
        Assert.Contains("status=granted", allOut);
        // A phone number keeps its first three and last four digits.
        Assert.Contains("account=z****@example.cn name=张** phone=138****5678", allOut);
        Assert.EndsWith("withdrawals=2", allOut.Trim());
        Assert.DoesNotContain(paid.uuid, pendingOut);
        Assert.Contains($"uuid={waiting.uuid}", pendingOut);
        Assert.Contains("phone=137****1234", pendingOut);
        // The full number and, below, the full name must not appear anywhere in the output, not
        // just be masked in one column.
        Assert.DoesNotContain("13700001234", pendingOut);
        Assert.DoesNotContain("张三丰", allOut);
    }

    /// <summary>
    /// Status 2 stands for a command or option that is not known, and status 1 for a valid command
    /// that fails, here because the database does not exist.
    /// </summary>
    [Theory]
    [InlineData(2, "nonsense")]
    [InlineData(2, "audit", "--dbb", "x")]
    [InlineData(1, "audit", "--db", "/nonexistent/glimmer/server.db")]
    public void MistakesOnTheCommandLineSaySoAndFail(int status, params string[] args)
    {
        var (code, _) = ServerCommandLine.Run(args);

        Assert.Equal(status, code);
    }
}
