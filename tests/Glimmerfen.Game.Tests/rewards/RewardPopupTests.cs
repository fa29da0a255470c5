/*
 * Drives the red envelope popup through opening, withdrawal, the cash record and closing, against
 * a stub server and a fake video adapter. Open stores a balance, starts a level and waits for the
 * popup; a test then presses something, closes a video if one was shown, and steps until the
 * request or its answer has arrived. The balance is kept both in PlayerPrefs and in
 * GameplayConstants, and the tests read the stored one back. A server answer has to be set before
 * the action that sends the request.
 */
#nullable enable
using System.Globalization;
using Glimmerfen.Game.Board;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.Progress;
using Glimmerfen.Game.Rewards;
using Glimmerfen.Game.Tests.Support;
using Glimmerfen.Protocol;

namespace Glimmerfen.Game.Tests.Rewards;

public sealed class RewardPopupTests : MoneyRig
{
    private readonly FakeAdAdapter videos;
    private HeadlessGame game = null!;

    /// <summary>
    /// The fake adapter is installed in the constructor, so it is in place before Open starts a
    /// level.
    /// </summary>
    public RewardPopupTests() => videos = FakeAdAdapter.Install();

    private RewardPopup Open(float balance)
    {
        // The balance is written to the prefs and to the static field alike, so that both agree
        // when the level starts.
        PlayerPrefs.SetFloat(ProgressPrefsKeys.NumCashCoins, balance);
        GameplayConstants.num_cash_coins = balance;
        game = StartLevel();
        GameplayConstants.OpenMoneySystem = false; // no envelope requests of the board meanwhile
        game.GameScene.OpenRewardPopup();
        RewardPopup? popup = null;
        // The condition itself assigns the popup. It checks the count before it peeks, since the
        // stack may still be empty in the first frames after the request to open.
        game.RunUntil(() => (popup = game.GameScene.currentPopups.Count > 0 ? game.GameScene.currentPopups.Peek().GetComponent<RewardPopup>() : null) != null, 5f);
        game.RunFor(0.1f);
        return popup!;
    }

    /// <summary>
    /// Half a yuan is still on the free side: 0.5 shows no video, 0.6 shows one.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(0.6f, 1)]
    public void TheEnvelopeOpensAtOnceUpToHalfAYuanAndAfterAVideoAboveIt(float balance, int videosFirst)
    {
        var popup = Open(balance);
        popup.OpenReward();
        Assert.Equal(videosFirst, videos.shown.Count);
        // Above the limit, the video has to be closed before the open request is awaited.
        if (videosFirst > 0) videos.CloseLast();
        StepUntil(() => Sent("/cash/v2") == 1, "the open request");
    }

    [Fact]
    public void TheOpenAnswerShowsTheAmountAndBalanceAndUsesTheEnvelopeUp()
    {
        // The amount comes as a string and the new balance as a number. They fit the starting
        // balance, 0.9 + 0.35 = 1.25, and 0.9 is above half a yuan, which is why a video has to be
        // closed first.
        server.Respond = _ => StubGameServer.Json("{\"redMoney\":\"0.35\",\"sumCash\":1.25,\"isIndulge\":false}");
        GameplayConstants.RedReward = true;
        var popup = Open(0.9f);
        popup.OpenReward();
        videos.CloseLast();
        StepUntil(() => popup.Open.ActiveSelf, "the opened envelope");
        Assert.False(GameplayConstants.RedReward);
        Assert.Equal("0.35元", popup.RewardGold.text);
        Assert.Equal("余额：1.25元", popup.TotalGold.text);
        Assert.Equal(1.25f, PlayerPrefs.GetFloat(ProgressPrefsKeys.NumCashCoins));
    }

    [Fact]
    public void ARefusalLeavesTheClosedEnvelopeWaiting()
    {
        // A refusal is plain text beginning with "TIP:" where a grant is a JSON object. The
        // balance of 0.1 keeps a video out of the way.
        server.Respond = _ => StubGameServer.Json("TIP:请先登录");
        GameplayConstants.RedReward = true;
        var popup = Open(0.1f);
        popup.OpenReward();
        StepUntil(() => Sent("/cash/v2") == 1, "the request");
        // The request has been sent, but its answer may still be on the way; stepping on gives a
        // wrong change the time to appear before the checks.
        StepFor(200);
        Assert.True(popup.Pending.ActiveSelf);
        Assert.False(popup.Open.ActiveSelf);
        Assert.True(GameplayConstants.RedReward);
        Assert.Equal(0.1f, PlayerPrefs.GetFloat(ProgressPrefsKeys.NumCashCoins));
    }

    /// <summary>
    /// The limit of thirty is inclusive. At 29.99 the tips appear in place of the withdrawal page.
    /// </summary>
    [Theory]
    [InlineData(29.99f, false)]
    [InlineData(30.0f, true)]
    public void TheWithdrawalPageOpensAtThirtyYuan(float balance, bool opens)
    {
        var popup = Open(balance);
        popup.RewardTipsState(true);
        Assert.Equal(opens, popup.CashPopup.ActiveSelf);
        Assert.Equal(opens, popup.Cash.activeInHierarchy);
        Assert.Equal(!opens, popup.rewardTips.ActiveSelf);
        popup.RewardTipsState(false);
        Assert.False(popup.rewardTips.ActiveSelf);
    }

    /// <summary>
    /// Only the length is checked: 10 and 12 digits are held back, while eleven letters go through.
    /// </summary>
    [Theory]
    [InlineData("1380013800", false)]
    [InlineData("13800138000", true)]
    [InlineData("138001380000", false)]
    [InlineData("abcdefghijk", true)]
    public void OnlyAnElevenCharacterPhoneNumberIsSent(string phone, bool sent)
    {
        var popup = Open(30f);
        popup.RewardTipsState(true);
        popup.PayNumber.text = "payee@example.com";
        popup.Name.text = "张三";
        popup.PhoneNumber.text = phone;
        popup.CommitCash();
        if (sent)
        {
            StepUntil(() => Sent("/cash/trigger/v2") == 1, "the withdrawal request");
            // The last request is the withdrawal. It asks for 30 as a number and also carries the
            // balance of 30 as the string in surplus.
            var body = MessageProtocol.FromJson<CGData_Cash_Trigger_V2>(server.Requests[^1].Text)!;
            Assert.Equal((30, "payee@example.com", phone, "张三", "30"), (body.cashNum, body.aliPayAccount, body.phoneNumber, body.realName, body.surplus));
        }
        else
        {
            // Absence can only be checked after some time has passed, or a request sent late would
            // be missed.
            StepFor(200);
            Assert.Equal(0, Sent("/cash/trigger/v2"));
        }
    }

    /// <summary>
    /// A granted answer stores the surplus only when it is not zero: 4.5 replaces the balance, 0.0
    /// leaves it at 30. A refusal ignores the 4.5 it carries and shows no order number.
    /// </summary>
    [Theory]
    [InlineData(true, 0.0, "abcdefgh7", 30f)]
    [InlineData(true, 4.5, "abcdefgh7", 4.5f)]
    [InlineData(false, 4.5, "", 30f)]
    public void AWithdrawalAnswerShowsTheResultOnlyWhenGranted(bool isCash, double surplus, string order, float balanceAfter)
    {
        server.Respond = r => StubGameServer.Json(r.Path == "/cash/trigger/v2"
            ? $"{{\"userID\":7,\"isCash\":{(isCash ? "true" : "false")},\"uuid\":\"abcdefgh-ijkl\",\"surplusCash\":{surplus.ToString(CultureInfo.InvariantCulture)}}}"
            : "{}");
        var popup = Open(30f);
        popup.RewardTipsState(true);
        popup.PayNumber.text = "payee@example.com";
        popup.PhoneNumber.text = "13800138000";
        popup.CommitCash();
        StepUntil(() => Sent("/cash/trigger/v2") == 1, "the request");
        Settle("the answer");
        Assert.Equal(isCash, popup.RewardRecording.ActiveSelf);
        Assert.Equal(!isCash, popup.Cash.ActiveSelf);
        Assert.Equal(order, popup.OrderNumber.text);
        Assert.Equal(isCash, popup.CashRecordObj2.ActiveSelf);
        Assert.Equal(balanceAfter, PlayerPrefs.GetFloat(ProgressPrefsKeys.NumCashCoins));
    }

    [Fact]
    public void TheRecordShowsChinaTimeTheOrderNumberAndAmount()
    {
        server.Respond = _ => StubGameServer.Json("{\"createTime\":0,\"uuid\":\"abc\",\"userID\":12,\"cashNum\":30}");
        var popup = Open(1f);
        popup.ShowCashRecord();
        Assert.True(popup.CashRecord.ActiveSelf);
        StepUntil(() => popup.Money.text == "30元", "the record");
        // A createTime of 0 is midnight UTC on 1 January 1970, which is 08:00 in China. The
        // expected text is formatted with the current culture, as the popup's is, so the test does
        // not depend on the machine's language.
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0).ToString(CultureInfo.CurrentCulture), popup.Time.text);
        Assert.Equal("订单号：abc12", popup.OrderNumberRecord.text);
        popup.CloseCashRecord();
        Assert.False(popup.CashRecord.ActiveSelf);
    }

    /// <summary>
    /// The user id follows the shortened uuid: "abcdefghij" is cut to "abcdefgh" and gives
    /// "abcdefgh7". A null or empty uuid leaves the user id alone.
    /// </summary>
    [Theory]
    [InlineData(null, "7", "7")]
    [InlineData("", "7", "7")]
    [InlineData("abc", "7", "abc7")]
    [InlineData("abcdefgh", "7", "abcdefgh7")]
    [InlineData("abcdefghij", "7", "abcdefgh7")]
    public void TheOrderNumberTakesAtMostEightCharactersOfTheUuid(string? uuid, string user, string expected) =>
        Assert.Equal(expected, RewardPopup.OrderNumberOf(uuid, user));

    [Fact]
    public void ClosingRunsTheOpenersHandlerWhichShowsTheBalanceAgain()
    {
        var popup = Open(1f);
        // Open switched the money system off, so it is turned on again for the close.
        GameplayConstants.OpenMoneySystem = true;
        bool ran = false;
        // Added with += so that a handler the opener attached stays in the chain and runs as well.
        popup.handler += () => ran = true;
        popup.OnlyClose();
        Assert.True(ran);
    }

    [Fact]
    public void TheViewShowsTheStoredBalance()
    {
        var popup = Open(12.5f);
        popup.OpenViewHandler();
        Assert.True(popup.View.ActiveSelf);
        Assert.Equal("余额：12.5元", popup.TotalGold2.text);
    }
}
