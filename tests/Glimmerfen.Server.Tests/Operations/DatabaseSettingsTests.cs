/*
 * Checks how database settings become a connection and how the server behaves when connections or
 * writes run short. The first tests only parse connection strings, reading the result back through
 * NpgsqlConnectionStringBuilder, so they need no PostgreSQL server. The retry test passes in
 * openers that count their calls and throw, and the last one fills a real server's write queue.
 * The class belongs to the console group because it sets PGPASSWORD, which the whole process sees.
 */
using Glimmerfen.Protocol;
using Glimmerfen.Server.Storage;
using Glimmerfen.Server.Tests.Support;
using Npgsql;

namespace Glimmerfen.Server.Tests.Operations;

[Collection(ConsoleGroup.Name)]
public class DatabaseSettingsTests
{
    private const string WithoutPassword = "Host=db.example;Database=glimmer;Username=game";

    [Fact]
    public void ThePostgreSQLPasswordComesFromTheStringElsePGPASSWORDElseThePasswordFile()
    {
        var file = Path.GetTempFileName();
        // Only the first line is the password; its line break and whatever follows are dropped.
        File.WriteAllText(file, "from-file\nignored second line\n");
        var settings = new DatabaseSettings { PasswordFile = file };
        try
        {
            // This has to be parsed before PGPASSWORD is set below, since the variable takes
            // precedence over the file.
            var fromFile = Password(DatabaseTarget.Parse(WithoutPassword, settings));
            var fromString = Password(DatabaseTarget.Parse(WithoutPassword + ";Password=from-string", settings));
            Environment.SetEnvironmentVariable("PGPASSWORD", "from-environment");
            // The settings still name the password file here, so this shows that the variable wins
            // over it. It also covers the URL form of the string.
            var fromEnvironment = Password(DatabaseTarget.Parse("postgres://game@db.example/glimmer", settings));

            Assert.Equal(("from-file", "from-string", "from-environment"), (fromFile, fromString, fromEnvironment));
            Assert.DoesNotContain("from-file", DatabaseTarget.Parse(WithoutPassword, settings).Description);
        }
        finally
        {
            // Setting null removes the variable, so later tests in the process do not pick it up.
            Environment.SetEnvironmentVariable("PGPASSWORD", null);
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AMissingOrEmptyPasswordFileIsNamedInTheError(string content)
    {
        // The GUID gives a path that does not exist yet. A null content leaves it that way, an
        // empty one creates an empty file, and both must fail with the path at the start of the
        // message.
        var file = Path.Combine(Path.GetTempPath(), "glimmer-no-such-password-" + Guid.NewGuid().ToString("N"));
        if (content is not null)
            File.WriteAllText(file, content);
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => DatabaseTarget.Parse(WithoutPassword, new DatabaseSettings { PasswordFile = file }));

            Assert.StartsWith(file + ": the password file", error.Message);
        }
        finally
        {
            // File.Delete does nothing when the file is missing, so this also suits the null case.
            File.Delete(file);
        }
    }

    /// <summary>
    /// The pool size is 20 unless the string names one, and both spellings of the keyword count as
    /// naming it.
    /// </summary>
    [Theory]
    [InlineData(WithoutPassword, 20)]
    [InlineData("postgresql://game@db.example/glimmer", 20)]
    [InlineData(WithoutPassword + ";Maximum Pool Size=7", 7)]
    [InlineData(WithoutPassword + ";MaxPoolSize=9", 9)]
    public void ThePoolIsSmallEnoughForSeveralServersUnlessTheStringNamesItsSize(string db, int size)
    {
        var target = DatabaseTarget.Parse(db);

        Assert.Equal(size, new NpgsqlConnectionStringBuilder(target.ConnectionString).MaxPoolSize);
    }

    [Fact]
    public async Task AConnectionRefusedForWantOfSlotsIsTriedAgainAndOtherErrorsAreNot()
    {
        var refusals = 0;
        // The first three calls throw and the fourth returns, so refusals ends at 4.
        var opened = await ConnectionRetry.OpenAsync(_ => ++refusals <= 3 ? throw Refused(PostgresErrorCodes.TooManyConnections) : ValueTask.FromResult("open"), default);
        var badPassword = 0;
        // A wrong password will not mend itself by waiting, so it is thrown on after a single try.
        var wrong = await Assert.ThrowsAsync<PostgresException>(async () =>
            await ConnectionRetry.OpenAsync<string>(_ => { badPassword++; throw Refused(PostgresErrorCodes.InvalidPassword); }, default));
        var always = 0;
        var full = await Assert.ThrowsAsync<PostgresException>(async () =>
            await ConnectionRetry.OpenAsync<string>(_ => { always++; throw Refused(PostgresErrorCodes.TooManyConnections); }, default));

        Assert.Equal(("open", 4), (opened, refusals));
        Assert.Equal((PostgresErrorCodes.InvalidPassword, 1), (wrong.SqlState, badPassword));
        // One try at the start and one after each wait make Waits.Length + 1, after which the last
        // refusal reaches the caller.
        Assert.Equal((PostgresErrorCodes.TooManyConnections, ConnectionRetry.Waits.Length + 1), (full.SqlState, always));
    }

    [Theory]
    [SqliteData, PostgresData]
    public async Task WritesBeyondTheBoundAreAnswered503AtOnceAndServedAgainWhenItClears(string database)
    {
        await using var server = await TestServer.StartAsync(database, o => o.DatabaseSettings.MaxPendingWrites = 2);
        // With this option SetResult only schedules the waiting transactions, instead of running
        // their remaining code inside the call.
        var release = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Both transactions stay open until release is set, which uses up the bound of 2. ToList
        // is needed to start them now; a lazy sequence would not start them before WhenAll.
        var held = Enumerable.Range(0, 2).Select(_ => server.Server.Database.InTransactionAsync(_ => release.Task)).ToList();
        // Gives the two transactions time to take their places before the login arrives.
        await Task.Delay(100);

        // This is awaited while both are still held, so the answer has to come at once. If the
        // login queued behind them, the test would never reach SetResult.
        var refused = await server.Client.SendAsync(WireClient.Login("dev-busy"), "dev-busy");
        release.SetResult(0);
        await Task.WhenAll(held);
        // The same login succeeds once the places are free, so the refusal left nothing behind
        // that blocks the device.
        var served = await server.Client.SendAsync(WireClient.Login("dev-busy"), "dev-busy");

        Assert.Equal((503, "TIP:服务器繁忙，请稍后再试"), (refused.Status, refused.Text));
        Assert.Equal(200, served.Status);
        Assert.False(served.IsRefusal);
    }

    /// <summary>
    /// Only the SQL state varies between the refusals, so that code alone must decide whether
    /// another try is made.
    /// </summary>
    private static PostgresException Refused(string sqlState) => new("refused", "FATAL", "FATAL", sqlState);

    private static string Password(DatabaseTarget target) => new NpgsqlConnectionStringBuilder(target.ConnectionString).Password;
}
