/*
 * Plays the money path end to end over loopback HTTP and then compares three views of it: the
 * popup's text, the game's stored preferences and the server's SQLite file. Each test gets a
 * server of its own, started in InitializeAsync with a fixed envelope amount. The first test
 * drives the game inside this process, where nothing advances unless Frames steps it; the others
 * run the command line as a child process. Server and game logs are collected along the way, so
 * that the first test can search them for the payee's details.
 */
#nullable enable
using System.Collections.Concurrent;
using Glimmerfen.Engine;
using LogLevel = Microsoft.Extensions.Logging.LogLevel;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Net;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Rewards;
using Glimmerfen.Server;
using Glimmerfen.Server.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Glimmerfen.App.Tests.Support;

namespace Glimmerfen.App.Tests.Money;

/// <summary>A headless game against the real in-process game server: levels, envelopes, the balance and a withdrawal.</summary>
public sealed class MoneyLoopTests : IAsyncLifetime
{
    private const string Account = "payee@example.com";
    private const string Payee = "张三";
    private const string Phone = "13800138000";
    /// <summary>
    /// xUnit builds a new instance per test, so each test has a new folder and an empty database.
    /// The queries without a WHERE clause rely on that: they expect a single player.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "money-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The server logs from its own threads while the test thread steps the game, hence a
    /// concurrent queue.
    /// </summary>
    private readonly ConcurrentQueue<string> serverLog = new();
    private readonly List<string> gameLog = new();
    private RunningServer server = null!;
    private GameContext game = null!;

    private string DatabaseFile => Path.Combine(folder, "server.db");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(folder, "content"));
        server = await LoopbackServer.StartAsync(folder, Path.Combine(folder, "content"), o =>
        {
            o.Database = DatabaseFile;
            // A chance of 1, no spacing and equal bounds make each envelope certain and worth
            // exactly 10.5 yuan, from which the sums below follow.
            o.Envelope = new Glimmerfen.Server.Accounts.EnvelopePolicy { GrantChance = 1, MinSpacingSeconds = 0, MinAmount = 10.5m, MaxAmount = 10.5m };
            o.Logging = logging => logging.AddProvider(new Captured(serverLog)).SetMinimumLevel(LogLevel.Trace);
        });
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        // Pooled connections keep the database file open after they are disposed, and on some
        // systems an open file blocks the folder's deletion.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void LevelsEnvelopesBalanceAndAWithdrawalReachTheServersBooks()
    {
        // Kept in a field because Frames steps this context's framework.
        game = new GameContext(3);
        using var scope = GameContext.Enter(game);
        // Takes only entries logged while this game is the current context, so other games'
        // messages stay out. The delegate is held in a variable because the finally block must
        // remove the same one.
        Action<LogEntry> listen = entry => { if (GameContext.HasCurrent && GameContext.Current == game) lock (gameLog) gameLog.Add(entry.Message); };
        Log.AddListener(listen);
        try
        {
            Glimmerfen.Game.Ads.InstantAdNetwork.Install();
            _ = MainThreadDispatcher.Instance;
            NetworkManager.Instance.Init();
            var client = CandyNetWorkManager.Instance!;
            client.Init([[server.BaseUrl]]);
            // PlayId is zero until the login's answer has been handled; the levels start only
            // after that.
            Frames(() => GameplayConstants.PlayId != 0, "the login");
            GameplayConstants.OpenMoneySystem = true;

            for (int level = 1; level <= 3; level++)
            {
                var play = HeadlessGame.Start(level, level);
                var popup = Frames(play, () => Front(play), $"the envelope of level {level}");
                popup.OpenReward();
                Frames(play, () => popup.Open.ActiveSelf ? popup : null, $"the opened envelope of level {level}");
                Assert.Equal("10.50元", popup.RewardGold.text);
                popup.OnlyClose();
                LevelPassMessage.Send(level);
                // The pass is sent while frames run, so the database is read only once the
                // client's queue is empty.
                Frames(() => client.message.Count == 0, $"the pass of level {level}");
                Assert.Equal(level, Scalar<long>("SELECT max_passed_id FROM players"));
                play.Scene.Unload();
            }
            // Three envelopes of 10.5 make 31.5.
            Assert.Equal(31.5f, PlayerPrefs.GetFloat(ProgressPrefsKeys.NumCashCoins));

            var last = HeadlessGame.Start(4, 4);
            GameplayConstants.OpenMoneySystem = false;
            last.GameScene.OpenRewardViewPopup();
            var page = Frames(last, () => Front(last), "the reward popup");
            page.RewardTipsState(true);
            Assert.True(page.Cash.activeInHierarchy);
            page.PayNumber.text = Account;
            page.Name.text = Payee;
            page.PhoneNumber.text = Phone;
            page.CommitCash();
            // The result view opens only after further frames, so the account text and the new
            // balance are read after this wait.
            Frames(last, () => page.RewardRecording.ActiveSelf ? page : null, "the withdrawal result");
            Assert.Equal(Account, page.AliPayAccount.text);
            // 31.5 less a withdrawal of 30 leaves 1.5.
            Assert.Equal(1.5f, PlayerPrefs.GetFloat(ProgressPrefsKeys.NumCashCoins), 3);

            Assert.Equal(0, ServerCli.Run(["audit", "--db", DatabaseFile]));
            Assert.Equal(0, ServerCli.Run(["withdrawals", "--db", DatabaseFile]));
            Assert.Equal(1L, Scalar<long>("SELECT COUNT(*) FROM withdrawals"));
            // The server counts in fen, 100 to the yuan: 3 × 1050 − 3000 = 150. The ledger's
            // entries must add up to the same figure as the stored balance.
            Assert.Equal(150L, Scalar<long>("SELECT balance_fen FROM players"));
            Assert.Equal(150L, Scalar<long>("SELECT SUM(amount_fen) FROM ledger"));
        }
        finally
        {
            Log.RemoveListener(listen);
        }
        var logs = string.Join("\n", gameLog.Concat(serverLog));
        foreach (var secret in new[] { Account, Payee, Phone, game.Prefs.GetString(InstallCredential.SecretKey) })
            Assert.DoesNotContain(secret, logs, StringComparison.Ordinal);
        // The capture saw the withdrawal (the game's own message lines show only while the process-wide debug switch,
        // which another test's boot may turn off, is on).
        Assert.Contains("yuan debited", logs, StringComparison.Ordinal);
    }

    /// <summary>The reward popup in front once it has started (its form fields exist from then on).</summary>
    [Fact]
    public void AHeadlessPlayWithTheMoneySystemLogsInOpensItsEnvelopeAndRecordsItsPass()
    {
        // The child process keeps its data under this test's folder, so it starts as a new player
        // and is cleaned up with the rest.
        var result = Glimmerfen.App.Tests.Cli.GlimmerProcess.Run(["play", "--level", "1", "--seed", "1", "--until-end", "--server", server.BaseUrl, "--money", "--moves", ""],
            info => info.Environment["GLIMMER_DATA"] = Path.Combine(folder, "player"));
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Matches(@"(?m)^server: player \d+ logged in, balance 0元$", result.Out);
        Assert.Matches(@"(?m)^envelope: opened 10\.50元, balance 10\.5元$", result.Out);
        Assert.Matches(@"(?m)^result: win ", result.Out);
        Assert.Equal(1L, Scalar<long>("SELECT max_passed_id FROM players"));
        // One envelope of 10.5 yuan is 1050 fen.
        Assert.Equal(1050L, Scalar<long>("SELECT balance_fen FROM players"));
    }

    /// <summary>
    /// The first case asks for money without naming a server, the second names one with an ftp
    /// address. Both must end with exit code 2.
    /// </summary>
    [Theory]
    [InlineData("--money")]
    [InlineData("--server", "ftp://x")]
    public void MoneyAndServerOptionsAreCheckedBeforeAnyPlay(params string[] options)
    {
        var result = Glimmerfen.App.Tests.Cli.GlimmerProcess.Run(["play", "--level", "1", "--moves", "", .. options]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--", result.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Gives null while no popup is open, while another kind is on top, or while PayNumber is still
    /// null, so Frames can go on polling it. The count is tested first because Peek throws on an
    /// empty collection.
    /// </summary>
    private static RewardPopup? Front(HeadlessGame play) =>
        play.GameScene.currentPopups.Count > 0 && play.GameScene.currentPopups.Peek().GetComponent<RewardPopup>() is { PayNumber: not null } popup ? popup : null;

    /// <summary>
    /// Turns a condition into a search: this test object serves as the non-null result. With no
    /// play given, only the framework is stepped.
    /// </summary>
    private void Frames(Func<bool> done, string what) => Frames(null, () => done() ? this : null, what);

    /// <summary>
    /// Looks first and steps afterwards, so a state already reached costs no frame. The limit is
    /// real time, while each round advances the framework by a fixed 1/60 s; the 2 ms sleep leaves
    /// the server time to answer.
    /// </summary>
    private T Frames<T>(HeadlessGame? play, Func<T?> found, string what) where T : class
    {
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            if (found() is { } result) return result;
            if (DateTime.UtcNow > limit) throw new TimeoutException("not within 20 s: " + what);
            Thread.Sleep(2);
            play?.Step();
            game.Framework.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Opens its own read-only connection beside the running server. The query must yield a
    /// non-null value, or the conversion throws.
    /// </summary>
    private T Scalar<T>(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DatabaseFile};Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (T)Convert.ChangeType(command.ExecuteScalar()!, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    private sealed class Captured(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public void Dispose() { }
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The exception's text is appended, so a secret that appears only there is also caught.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + exception);
    }
}
