/*
 * Starts a server in a temporary folder, plays one level in a separate process and logs an
 * exception from a worker thread in this one. The operator commands then read the server's
 * database file and must list both the play's events and the error. Finally, the stored report
 * bodies and the player's local analytics files are searched for personal values, none of which
 * may appear. The server, the preferences and the player's data share the one folder, which is
 * deleted at the end.
 */
#nullable enable
using Glimmerfen.App.Tests.Cli;
using Glimmerfen.Engine;
using Glimmerfen.Game.Analytics;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Net;
using Glimmerfen.Server;
using Glimmerfen.Server.Hosting;
using Microsoft.Data.Sqlite;
using Glimmerfen.App.Tests.Support;

namespace Glimmerfen.App.Tests.Analytics;

/// <summary>A headless play and a provoked error against the real in-process server, read back with the operator's commands.</summary>
public sealed class ReportsEndToEndTests : IAsyncLifetime
{
    /// <summary>
    /// This and the phone number go into the provoked exception's message and are later searched
    /// for in the stored texts, so the test fails if masking lets either through.
    /// </summary>
    private const string Payee = "张三";
    private const string Phone = "13800138000";
    /// <summary>
    /// xUnit makes a new instance for each test, so each run gets a folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "reports-" + Guid.NewGuid().ToString("N"));
    private RunningServer server = null!;

    private string DatabaseFile => Path.Combine(folder, "server.db");
    private string PrefsFile => Path.Combine(folder, "prefs.txt");
    private string PlayerFolder => Path.Combine(folder, "player");

    public async Task InitializeAsync()
    {
        // Also creates the parent folder, which must exist before the server and the preferences
        // write into it.
        Directory.CreateDirectory(Path.Combine(folder, "content"));
        server = await LoopbackServer.StartAsync(folder, Path.Combine(folder, "content"), o => o.Database = DatabaseFile);
    }

    public async Task DisposeAsync()
    {
        // The order matters: the server must stop using its files first, then pooled SQLite
        // connections must let go of theirs, or deleting the folder can fail on an open file.
        await server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void APlaysEventsAndAWorkerThreadsErrorAreListedByTheOperatorCommandsWithoutPersonalData()
    {
        using (var prefs = new PreferenceStore(PrefsFile))
        {
            prefs.SetString(GameUtils.UserLabelKey, "B");
            prefs.Flush(); // the play below reads it in its own process
        }
        var play = GlimmerProcess.Run(["play", "--level", "1", "--seed", "1", "--until-end", "--moves", "", "--server", server.BaseUrl, "--prefs", PrefsFile],
            info => info.Environment["GLIMMER_DATA"] = PlayerFolder);
        Assert.True(play.ExitCode == 0, play.Error);
        Assert.Matches(@"(?m)^result: (win|lose) ", play.Out);
        // Either ending is accepted; the expected event follows the printed result, so "result:
        // win" requires Level_Win and anything else Level_Lose.
        var outcome = play.Out.Contains("result: win", StringComparison.Ordinal) ? "Level_Win" : "Level_Lose";

        // Returns only once the report has been posted, so the errors command below can find it.
        var condition = ProvokeAnErrorOnAWorkerThread();

        var events = GlimmerProcess.Run("server", "events", "--label", "B", "--db", DatabaseFile);
        Assert.True(events.ExitCode == 0, events.Error);
        // The count must be exactly 1, so an event sent twice by the single play fails as surely
        // as a missing one.
        foreach (var name in new[] { "EnterGame", "Base_StartGame", "Level_Start", outcome })
            Assert.Matches($"(?m)^label=B event={name} count=1$", events.Out);
        var errors = GlimmerProcess.Run("server", "errors", "--db", DatabaseFile);
        Assert.True(errors.ExitCode == 0, errors.Error);
        Assert.Matches($"(?m)^count=1 first=.* condition={System.Text.RegularExpressions.Regex.Escape(condition)}$", errors.Out);
        // Shows that the stack trace was stored too: the throwing lambda's frame carries the name
        // of its enclosing method, so renaming that method means changing this text.
        Assert.Contains("ProvokeAnErrorOnAWorkerThread", errors.Out, StringComparison.Ordinal);

        var usage = File.ReadAllText(Path.Combine(PlayerFolder, "analytics", "usage-analytics.jsonl"));
        Assert.Contains("\"eventName\":\"Level_Start\"", usage, StringComparison.Ordinal);

        // Opened anew to see what the play's process wrote. The check after it makes sure there is
        // a real secret to search for.
        var secret = new PreferenceStore(PrefsFile).GetString(InstallCredential.SecretKey);
        Assert.NotEqual("", secret);
        // Values under four characters are dropped because a short user or machine name could
        // occur in the texts by chance. The payee's name has only two characters and is kept
        // explicitly.
        var personal = new[] { Payee, Phone, secret, Environment.UserName, Environment.MachineName }.Where(p => p.Length >= 4 || p == Payee);
        var sent = StoredBodies().Concat(Directory.EnumerateFiles(Path.Combine(PlayerFolder, "analytics")).Select(File.ReadAllText)).ToList();
        // Without this, an empty list would let the search below pass without checking anything.
        Assert.NotEmpty(sent);
        foreach (var text in sent)
            foreach (var item in personal)
                Assert.DoesNotContain(item, text, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>An exception logged on a worker thread, whose message holds a withdrawal form's fields; its masked condition.</summary>
    private string ProvokeAnErrorOnAWorkerThread()
    {
        var report = new ErrorReport(null, "cn.sorvik.glimmerfen", "1.0.0") { DeviceId = "e2e-reporter" };
        var reported = new List<string>();
        // The handler may run on another thread than the test's, so the list is locked both here
        // and where it is searched.
        report.Reported += text => { lock (reported) reported.Add(text); };
        using (GameContext.Enter(new GameContext(1))) report.Init(server.BaseUrl + ErrorReport.Path);
        try
        {
            // Tells this test's error from others reported in the same process. It has to survive
            // the masking, since the reported text is found by it.
            var marker = Guid.NewGuid().ToString("N");
            // Another test's error in the same 0.1 s would swallow this one: try again, each time with a new text.
            for (int attempt = 0; attempt < 5; attempt++)
            {
                // Longer than the 0.1 s window, so an error from just before this attempt no
                // longer suppresses the new one.
                Thread.Sleep(150);
                var worker = new Thread(() =>
                {
                    // Really thrown rather than only constructed, because an exception gets its
                    // stack trace when it is thrown.
                    try { throw new InvalidOperationException($"withdrawal {marker}-{attempt} failed: realName={Payee}, phoneNumber={Phone}"); }
                    catch (InvalidOperationException ex) { Log.Exception(ex); }
                });
                worker.Start();
                worker.Join();
                lock (reported)
                    if (reported.FirstOrDefault(t => t.Contains(marker, StringComparison.Ordinal)) is { } text)
                    {
                        Assert.True(report.WaitForPosts(TimeSpan.FromSeconds(10)));
                        // Takes what follows the prefix on the first matching line:
                        // "ErrorCondition:abc" gives "abc". This is the text after masking, as the
                        // operator's listing should show it.
                        return text.Split('\n').First(l => l.StartsWith("ErrorCondition:", StringComparison.Ordinal))["ErrorCondition:".Length..];
                    }
            }
            throw new TimeoutException("the provoked error was never reported");
        }
        finally { report.Stop(); }
    }

    private List<string> StoredBodies()
    {
        // Reads the reports database directly, so the search covers whole stored bodies and not
        // just what the commands print. Without pooling, the file is released as soon as the
        // connection is disposed.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "server.reports.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT body FROM report_log";
        using var reader = command.ExecuteReader();
        var bodies = new List<string>();
        while (reader.Read()) bodies.Add(reader.GetString(0));
        return bodies;
    }
}
