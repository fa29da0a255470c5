/*
 * Checks the game's network client against a stub server running in the test. Init picks an
 * address group and sends a login; SendMessage sends requests and notes the expected answer in
 * Client.message, where it stays until a usable answer arrives. Answers come in on the main
 * thread's queue, move to a buffer and are handled there one per frame, so the tests step frames
 * until an effect shows. Balances, the chosen group and the install secret are kept in
 * PlayerPrefs.
 */
#nullable enable
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Net;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Tests.Support;
using Glimmerfen.Protocol;

namespace Glimmerfen.Game.Tests.Net;

public sealed class GameServerClientTests : NetRig
{
    /// <summary>
    /// A complete login answer; the balance of 1.5 has an exact float value, so it can be compared
    /// directly.
    /// </summary>
    private const string LoginAnswer = "{\"id\":42,\"sumCash\":1.5,\"hasCash\":true}";
    private readonly StubGameServer server = new();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Passes the addresses as a single group, which leaves Init no choice of group.
    /// </summary>
    private void Start(params string[] addresses) => Client.Init([addresses]);

    private int Sent(string path) => server.Requests.Count(r => r.Path == path);

    [Fact]
    public void TheChosenGroupIsStoredAndKeptAtEveryLaterStart()
    {
        // Three equal groups, so the stub is reached whichever one is chosen.
        var groups = new[] { new[] { server.BaseUrl }, new[] { server.BaseUrl }, new[] { server.BaseUrl } };
        Client.Init(groups);
        // The default of -1 tells a missing entry from group 0.
        int chosen = PlayerPrefs.GetInt(CandyNetWorkManager.urlIdKey, -1);
        Assert.InRange(chosen, 0, 2);
        // Choosing anew among three groups would hit the stored one five times running only once
        // in 243 tries.
        for (int seed = 0; seed < 5; seed++)
        {
            PlayerPrefs.SetInt(CandyNetWorkManager.urlIdKey, chosen);
            Client.Init(groups);
            Assert.Equal(chosen, Client.urlId);
        }
    }

    [Fact]
    public void LoginRegistersTheSecretUntilAnsweredAndTheAnswerSetsIdBalanceAndRecordButtons()
    {
        server.Respond = _ => StubGameServer.Json(LoginAnswer);
        Start(server.BaseUrl);
        StepUntil(() => GameplayConstants.PlayId == 42, "the login answer");
        Assert.True(GameplayConstants.hasCash);
        Assert.Equal(1.5f, PlayerPrefs.GetFloat(ProgressPrefsKeys.NumCashCoins));
        // The answer has also cleared the login from the pending list.
        Assert.Empty(Client.message);
        var login = server.Requests.Single();
        Assert.Equal("/login", login.Path);
        Assert.True(login.Headers.ContainsKey(InstallProof.InstallHeader));
        Assert.Contains("\"device\":\"Android\"", login.Text, StringComparison.Ordinal);

        // The install header goes along only until a login has been answered, so this second login
        // must lack it.
        Client.Login();
        StepUntil(() => server.Requests.Count == 2, "the second login");
        Assert.False(server.Requests[1].Headers.ContainsKey(InstallProof.InstallHeader));
    }

    [Fact]
    public void APassBeforeTheLoginAnswerSendsASecondLoginAndBothGo()
    {
        // Only the login answers are held back, by 300 ms, so the pass is sent while the player's
        // id is still unknown. Start sends one login and the pass triggers another: three requests
        // in all.
        server.Respond = r => StubGameServer.Json(LoginAnswer) with { DelayMs = r.Path == "/login" ? 300 : 0 };
        Start(server.BaseUrl);
        Client.SendMessage(new CGData_Game_Pass_V2 { passedID = 1 });
        StepUntil(() => server.Requests.Count == 3, "two logins and the pass");
        Assert.Equal(2, Sent("/login"));
        Assert.Equal(1, Sent("/game/pass/v2"));
    }

    [Fact]
    public void ALoginAnswerOfZeroKeepsTheStoredBalance()
    {
        // Set before Start, so that the login answer meets a balance it could overwrite.
        PlayerPrefs.SetFloat(ProgressPrefsKeys.NumCashCoins, 12.5f);
        server.Respond = _ => StubGameServer.Json("{\"id\":9,\"sumCash\":0}");
        Start(server.BaseUrl);
        StepUntil(() => GameplayConstants.PlayId == 9, "the login answer");
        Assert.Equal(12.5f, PlayerPrefs.GetFloat(ProgressPrefsKeys.NumCashCoins));
    }

    [Fact]
    public void TwoPendingWithTheNetworkDownShowTheAlertOnceThenTipsAndMoveToTheNextAddress()
    {
        var down = StubGameServer.Unreachable();
        // The client is set up by hand instead of through Init, which would send a login of its
        // own and add to the pending messages.
        Client.balancedUrl = [down, server.BaseUrl];
        Client.balancedId = 0;
        Client.url = down;
        NetworkManager.Instance.errorHandlerAction = Client.ErrorCallBack;
        // With an id already set, the cash request does not trigger an additional login.
        GameplayConstants.PlayId = 1;
        Client.SendMessage(new CGData_Login());
        Client.SendMessage(new CGData_Cash_V2());
        StepUntil(() => Client.url == server.BaseUrl && Client.message.Count == 0, "the failures");
        // Steps on after the failures, so that a repeated alert or tip would be counted too.
        StepFor(300);
        Assert.True(Client.LoginTips);
        Assert.Equal(1, LogCount("Alert with no scene to show it: 网络异常"));
        Assert.Equal(1, LogCount("Tip with no bubble to show it: 网络连接异常"));

        Client.SendMessage(new CGData_Cash_V2());
        StepUntil(() => Sent("/cash/v2") == 1, "the next request at the next address");
    }

    /// <summary>
    /// Answers that cannot be read as the expected data, each with a label. Some are valid JSON of
    /// the wrong shape, and the second even has one good field beside a bad one: no part of it may
    /// be credited.
    /// </summary>
    public static TheoryData<string, string> HostileAnswers => new()
    {
        { "not JSON", "<html>oops</html>" },
        { "wrong type", "{\"redMoney\":\"0.5\",\"sumCash\":{\"a\":1}}" },
        { "a refusal in a field", "{\"redMoney\":\"TIP:no\",\"sumCash\":3}" },
        { "null", "null" },
        { "an array", "[1,2,3]" },
        { "deep nesting", new string('[', 5000) + new string(']', 5000) },
    };

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void AHostileAnswerReachesNoHandlerCreditsNothingAndKeepsThePendingEntry(string what, string body)
    {
        PlayerPrefs.SetFloat(ProgressPrefsKeys.NumCashCoins, 2f);
        GameplayConstants.PlayId = 1;
        int handled = 0;
        GCHandler.AddHandler(nameof(GCData_Cash_V2), _ => handled++);
        server.Respond = _ => StubGameServer.Json(body);
        Start(server.BaseUrl);
        // Start has left the login pending; dropping it leaves the cash entry as the only one to
        // check.
        Client.message.Clear();
        Client.SendMessage(new CGData_Cash_V2());
        StepUntil(() => server.Requests.Count == 2, what);
        // The stub has seen both requests by now, but the answers still need time to travel back
        // and be processed.
        StepFor(250);
        Assert.Equal(0, handled);
        Assert.Equal([nameof(GCData_Cash_V2)], Client.message);
        Assert.Equal(2f, PlayerPrefs.GetFloat(ProgressPrefsKeys.NumCashCoins));
    }

    /// <summary>
    /// Not a number, negative, above the float range (about 3.4e38) and above the double range
    /// (about 1.8e308). The id of 5 is still taken from the same answer; only the balance is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":5,\"sumCash\":\"NaN\"}")]
    [InlineData("{\"id\":5,\"sumCash\":-40}")]
    [InlineData("{\"id\":5,\"sumCash\":1e300}")]
    [InlineData("{\"id\":5,\"sumCash\":1e400}")]
    public void ABalanceNoAccountCanHoldKeepsTheStoredOne(string answer)
    {
        PlayerPrefs.SetFloat(ProgressPrefsKeys.NumCashCoins, 3f);
        server.Respond = _ => StubGameServer.Json(answer);
        Start(server.BaseUrl);
        StepUntil(() => GameplayConstants.PlayId == 5, "the login answer");
        Assert.Equal(3f, PlayerPrefs.GetFloat(ProgressPrefsKeys.NumCashCoins));
    }

    [Fact]
    public void OneAnswerIsTakenPerFrame()
    {
        server.Respond = _ => StubGameServer.Json(LoginAnswer);
        GameplayConstants.PlayId = 1;
        int passes = 0;
        GCHandler.AddHandler(nameof(GCData_Game_Pass_V2), _ => passes++);
        Start(server.BaseUrl);
        Client.SendMessage(new CGData_Game_Pass_V2());
        Client.SendMessage(new CGData_Game_Pass_V2());
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (Context.Framework.MainThread.Count < 3 && DateTime.UtcNow < limit) Thread.Sleep(5);
        // Moves the queued answers into the buffer; UpdateNet then takes a single one, from 3 to
        // 2.
        Context.RunPosted();
        Assert.Equal(3, NetworkManager.Instance.messsageBuffer.Count);
        Client.UpdateNet();
        Assert.Equal(2, NetworkManager.Instance.messsageBuffer.Count);
    }

    [Fact]
    public void TheWithdrawalRecordIsLoggedWithThePayeeMasked()
    {
        GameplayConstants.PlayId = 1;
        server.Respond = _ => StubGameServer.Json("{\"createTime\":0,\"uuid\":\"abcdefgh-1\",\"userID\":7,\"aliPayAccount\":\"payee@example.com\",\"realName\":\"张三\",\"phoneNumber\":13800138000}");
        GCHandler.AddHandler(nameof(GCData_Cash_Record_V2), _ => { });
        Start(server.BaseUrl);
        Client.SendMessage(new CGData_Cash_Record_V2());
        StepUntil(() => LogCount("MessTypeGCData_Cash_Record_V2") == 1, "the record answer");
        // All log lines are searched, not just the record's own, and the install secret must not
        // appear in them either.
        string all;
        lock (Logs) all = string.Join("\n", Logs);
        Assert.DoesNotContain("payee@example.com", all, StringComparison.Ordinal);
        Assert.DoesNotContain("张三", all, StringComparison.Ordinal);
        Assert.DoesNotContain("13800138000", all, StringComparison.Ordinal);
        Assert.DoesNotContain(PlayerPrefs.GetString(InstallCredential.SecretKey), all, StringComparison.Ordinal);
    }

    /// <summary>
    /// Mask works on plain text that need not be valid JSON: a string that never ends, a negative
    /// number after a space, and a value with an escaped quote, where stopping at the first quote
    /// would leave the rest readable.
    /// </summary>
    [Theory]
    [InlineData("{\"realName\":\"unterminated")]
    [InlineData("{\"phoneNumber\": -13800138000, \"aliPayAccount\" : \"a\\\"b\"}")]
    public void MaskingHidesPayeeValuesOfAnyShape(string text)
    {
        var masked = PersonalDataMask.Mask(text);
        Assert.DoesNotContain("unterminated", masked, StringComparison.Ordinal);
        Assert.DoesNotContain("13800138000", masked, StringComparison.Ordinal);
        Assert.DoesNotContain("a\\\"b", masked, StringComparison.Ordinal);
    }
}
