/*
 * Runs the red envelope and the withdrawal as pages switched on and off inside one popup, with the
 * amounts coming from the server. A button press only sends a request; the page and balance change
 * later, in the handler that Awake registered for that answer type. The opening and withdrawal
 * answers both hand the server's new balance to the cash system. Start builds the three entry
 * fields on their labels, and Focus and CommitCash need them to exist. A caller that wants to hear
 * of the close passes its callback through Handler, and OnlyClose runs it.
 */
#nullable enable
using System.Globalization;
using Glimmerfen.Engine;
using Glimmerfen.Engine.UI;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Net;
using Glimmerfen.Game.Progress;
using Glimmerfen.Protocol;

namespace Glimmerfen.Game.Rewards;

/// <summary>
/// Where the cash balance grows and shrinks: it opens a granted red envelope through the game server, opens the
/// withdrawal of <see cref="CashNum"/> yuan once the balance reaches it, and shows the withdrawal record. Pages:
/// envelope (closed, opened), withdrawal (form, result), record (over either) and the balance-only view.
/// The payee's account, name and phone go to the server only; the popup forgets them when it goes.
/// Resource: "Popups/RewardPopup".
/// </summary>
public sealed class RewardPopup : Popup
{
    public const string ResourcePath = "Popups/RewardPopup";
    public const int CashNum = 30;
    public const float NoVideoBalance = 0.5f;
    public const int PhoneLength = 11;
    public const string BadPhoneTip = "手机号格式不正确";
    public const string BalanceFormat = "余额：{0}元";
    /// <summary>
    /// Parsed once from BalanceFormat, since the opened envelope and the balance-only view both
    /// fill it in.
    /// </summary>
    private static readonly System.Text.CompositeFormat BalanceText = System.Text.CompositeFormat.Parse(BalanceFormat);
    /// <summary>
    /// These three names are the keys under which the answer handlers are added and removed; nameof
    /// keeps them in step with the message classes.
    /// </summary>
    public const string CashType = nameof(GCData_Cash_V2);
    public const string TriggerType = nameof(GCData_Cash_Trigger_V2);
    public const string RecordType = nameof(GCData_Cash_Record_V2);
    private const int OrderPrefixLength = 8;
    /// <summary>
    /// The epoch already moved eight hours ahead, so adding milliseconds gives China wall-clock
    /// time without any time zone lookup on the device.
    /// </summary>
    private static readonly DateTime ChinaEpoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Unspecified);

    [PopupPart("RedPopup")] public GameObject RedPopup = null!;
    [PopupPart("CashPopup")] public GameObject CashPopup = null!;
    [PopupPart("CashRecord")] public GameObject CashRecord = null!;
    [PopupPart("RedPopup/Pending")] public GameObject Pending = null!;
    [PopupPart("RedPopup/Open")] public GameObject Open = null!;
    [PopupPart("View")] public GameObject View = null!;
    [PopupPart("RedPopup/Open/CashRecordObj")] public GameObject CashRecordObj = null!;
    [PopupPart("CashPopup/CashRecordObj2")] public GameObject CashRecordObj2 = null!;
    [PopupPart("RedPopup/Open/rewardTips")] public GameObject rewardTips = null!;
    [PopupPart("CashPopup/Cash")] public GameObject Cash = null!;
    [PopupPart("CashPopup/RewardRecording")] public GameObject RewardRecording = null!;

    [PopupPart("RedPopup/Open/RewardGold")] public Text RewardGold = null!;
    [PopupPart("RedPopup/Open/TotalGold")] public Text TotalGold = null!;
    [PopupPart("View/TotalGold2")] public Text TotalGold2 = null!;
    [PopupPart("CashPopup/RewardRecording/AliPayAccount")] public Text AliPayAccount = null!;
    [PopupPart("CashPopup/RewardRecording/OrderNumber")] public Text OrderNumber = null!;
    [PopupPart("CashRecord/Money")] public Text Money = null!;
    [PopupPart("CashRecord/Time")] public new Text Time = null!;
    [PopupPart("CashRecord/OrderNumberRecord")] public Text OrderNumberRecord = null!;

    [PopupPart("CashPopup/Cash/PayNumber")] public Text PayNumberLabel = null!;
    [PopupPart("CashPopup/Cash/Name")] public Text NameLabel = null!;
    [PopupPart("CashPopup/Cash/PhoneNumber")] public Text PhoneNumberLabel = null!;
    [PopupPart("CashPopup/Cash/Commit")] public Button Commit = null!;

    public TextField PayNumber = null!;
    public TextField Name = null!;
    public TextField PhoneNumber = null!;

    /// <summary>
    /// Stays null until Handler is called, so OnlyClose treats it as optional.
    /// </summary>
    public Action? handler;
    /// <summary>
    /// Copies of the form taken at commit. CashHandler shows this account when the answer arrives,
    /// so editing the field in the meantime does not change what the result page names.
    /// </summary>
    public string aliPayAccount = "";
    public string phoneNumber = "";
    public new string name = "";
    /// <summary>The level the envelope was earned in.</summary>
    public int level;

    protected override void Awake()
    {
        base.Awake();
        Listen(TriggerType, CashHandler);
        Listen(CashType, OpenRewardHandler);
        Listen(RecordType, ShowCashRecordHandler);
    }

    /// <summary>
    /// Clears the type before adding, so a handler left from an earlier popup does not answer
    /// alongside this one.
    /// </summary>
    private static void Listen(string type, Action<GCData> answer)
    {
        GCHandler.RemoveHandler(type);
        GCHandler.AddHandler(type, answer);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The handlers are touched only while a game context exists; without one the method ends
        // here.
        if (!GameContext.HasCurrent) return;
        GCHandler.RemoveHandler(TriggerType);
        GCHandler.RemoveHandler(CashType);
        GCHandler.RemoveHandler(RecordType);
        aliPayAccount = phoneNumber = name = "";
    }

    protected override void Start()
    {
        base.Start();
        PayNumber = Field(PayNumberLabel, "支付宝账号", 64);
        Name = Field(NameLabel, "真实姓名", 32);
        // The limit of 16 is looser than the 11 characters CommitCash demands. A number typed with
        // 12 digits therefore stays 12 long and is refused with the tip, instead of being cut
        // silently to a length that passes.
        PhoneNumber = Field(PhoneNumberLabel, "手机号", 16);
        CashRecordObj.SetActive(GameplayConstants.hasCash);
        CashRecordObj2.SetActive(GameplayConstants.hasCash);
        // Touches only the two halves of the envelope page, so a balance-only view opened before
        // Start stays as it is.
        Switch(true);
    }

    private TextField Field(Text label, string placeholder, int maxLength)
    {
        // Components already on the label are reused. The label and placeholder must be set before
        // the text, because assigning the text redraws the label and so brings up the placeholder.
        var field = label.gameObject.GetComponent<TextField>() ?? label.gameObject.AddComponent<TextField>();
        field.label = label;
        field.placeholder = placeholder;
        field.maxLength = maxLength;
        field.text = "";
        label.raycastTarget = true;
        var press = label.gameObject.GetComponent<Button>() ?? label.gameObject.AddComponent<Button>();
        press.onClick.AddListener(() => Focus(field));
        return field;
    }

    /// <summary>Gives the keyboard to <paramref name="field"/> alone.</summary>
    public void Focus(TextField field)
    {
        // Every field is written, not just the chosen one: each focused field appends the typed
        // characters in its own Update, so two focused at once would both take the same input.
        foreach (var each in new[] { PayNumber, Name, PhoneNumber }) each.Focused = each == field;
    }

    /// <summary>The closed envelope (true) or the opened one.</summary>
    public void Switch(bool closed)
    {
        Pending.SetActive(closed);
        Open.SetActive(!closed);
    }

    public void Handler(Action callback, int level)
    {
        handler = callback;
        this.level = level;
    }

    /// <summary>
    /// Sends no request; the figure is the stored balance at the time of the call and does not
    /// follow later changes.
    /// </summary>
    public void OpenViewHandler()
    {
        RedPopup.SetActive(false);
        View.SetActive(true);
        TotalGold2.text = string.Format(CultureInfo.InvariantCulture, BalanceText, CashBalance.Stored);
    }

    /// <summary>Opens the envelope: at once up to 0.5 yuan of balance, after a rewarded video above that.</summary>
    [PopupAction]
    public void OpenReward()
    {
        if (CashBalance.Stored <= NoVideoBalance) SendOpen();
        else GameplayConstants.ShowRewardBasedVideoWithKey(GameplayConstants.PayOnClose(SendOpen));
    }

    /// <summary>
    /// Without a network manager nothing is sent and the envelope stays closed, as only
    /// OpenRewardHandler switches it to opened.
    /// </summary>
    private static void SendOpen() => CandyNetWorkManager.Instance?.SendMessage(new CGData_Cash_V2());

    public void OpenRewardHandler(GCData data)
    {
        if (data is not GCData_Cash_V2 answer) return;
        GameplayConstants.RedReward = false;
        Switch(false);
        RewardGold.text = CashFigure.Text(answer.redMoney) + "元";
        // Must come before the total is written, which reads the stored balance back rather than
        // the answer.
        PuzzleMatchManager.Instance.CashCoinsSystem.InitCashCoins(CashFigure.Balance(answer.sumCash));
        TotalGold.text = string.Format(CultureInfo.InvariantCulture, BalanceText, CashBalance.Stored);
    }

    [PopupAction]
    public void OnlyClose()
    {
        // Keeps a second press during the closing from running the callback again.
        if (IsClosing) return;
        handler?.Invoke();
        View.SetActive(false);
        Close();
    }

    [PopupAction]
    public void ShowWithdrawal() => RewardTipsState(true);

    [PopupAction]
    public void HideTips() => RewardTipsState(false);

    /// <summary>The withdrawal page once both the stored balance and the one in memory reach 30 yuan; else the hint follows <paramref name="state"/>.</summary>
    public void RewardTipsState(bool state)
    {
        // With 30 stored but 29.5 in memory the hint shows instead of the form. A false state only
        // hides the hint, whatever the balance.
        if (state && CashBalance.Stored >= CashNum && GameplayConstants.num_cash_coins >= CashNum) OpenCash();
        else rewardTips.SetActive(state);
    }

    /// <summary>
    /// Does not look at the balance; RewardTipsState does that before calling.
    /// </summary>
    public void OpenCash()
    {
        RedPopup.SetActive(false);
        CashPopup.SetActive(true);
        SwitchCash(true);
    }

    /// <summary>The form (true) or the result of the withdrawal.</summary>
    public void SwitchCash(bool form)
    {
        Cash.SetActive(form);
        RewardRecording.SetActive(!form);
    }

    [PopupAction]
    public void ShowCashRecord()
    {
        // The page opens without waiting for the answer, so its texts keep their previous content
        // until ShowCashRecordHandler fills them.
        CandyNetWorkManager.Instance?.SendMessage(new CGData_Cash_Record_V2());
        CashRecord.SetActive(true);
    }

    [PopupAction]
    public void CloseCashRecord() => CashRecord.SetActive(false);

    [PopupAction]
    public void CommitCash()
    {
        var account = PayNumber.text;
        // Any length but 11 ends here, before anything is copied or sent, and the form keeps what
        // was typed.
        if (PhoneNumber.text.Length != PhoneLength)
        {
            BubbleManager.ShowOnCurrent(BadPhoneTip);
            return;
        }
        aliPayAccount = account;
        phoneNumber = PhoneNumber.text;
        name = Name.text;
        var device = new DeviceInfo();
        CandyNetWorkManager.Instance?.SendMessage(new CGData_Cash_Trigger_V2
        {
            cashNum = CashNum,
            aliPayAccount = aliPayAccount,
            phoneNumber = phoneNumber,
            realName = name,
            surplus = CashBalance.Stored.ToString(CultureInfo.InvariantCulture),
            deviceModel = device.DeviceType,
            operatingSystem = device.DeviceVersion,
        });
    }

    public void CashHandler(GCData data)
    {
        // An answer without isCash set changes nothing: the form stays up with its values and the
        // balance is left alone.
        if (data is not GCData_Cash_Trigger_V2 { isCash: true } answer) return;
        SwitchCash(false);
        // The player has a record from now on, as the next login will tell.
        GameplayConstants.hasCash = true;
        CashRecordObj2.SetActive(true);
        AliPayAccount.text = aliPayAccount;
        OrderNumber.text = OrderNumberOf(answer.uuid, answer.userID.ToString(CultureInfo.InvariantCulture));
        PuzzleMatchManager.Instance.CashCoinsSystem.InitCashCoins(CashFigure.Balance(answer.surplusCash));
    }

    public void ShowCashRecordHandler(GCData data)
    {
        if (data is not GCData_Cash_Record_V2 record) return;
        Time.text = TimeOf(record.createTime);
        // Built by the same function as the number on the result page, so equal uuid and player id
        // read the same in both places.
        OrderNumberRecord.text = "订单号：" + OrderNumberOf(record.uuid, record.userID.ToString(CultureInfo.InvariantCulture));
        Money.text = record.cashNum.ToString(CultureInfo.InvariantCulture) + "元";
    }

    /// <summary>The first eight characters of the uuid (all of a shorter one) and the player id.</summary>
    public static string OrderNumberOf(string? uuid, string userId)
    {
        var id = uuid ?? "";
        // For uuid "a1b2c3d4-e5f6" and player "77" this gives "a1b2c3d477"; a null uuid leaves
        // just "77".
        return (id.Length > OrderPrefixLength ? id[..OrderPrefixLength] : id) + userId;
    }

    /// <summary>Milliseconds since the epoch shown in China time (UTC+8); a time the calendar cannot hold shows nothing.</summary>
    public static string TimeOf(long createTime)
    {
        try
        {
            // A createTime of 0 gives 1 January 1970, 08:00. AddMilliseconds throws once the sum
            // leaves the range of DateTime, as with long.MaxValue, and the catch turns that into
            // an empty text.
            return ChinaEpoch.AddMilliseconds(createTime).ToString(CultureInfo.CurrentCulture);
        }
        catch (ArgumentOutOfRangeException)
        {
            return "";
        }
    }
}

/// <summary>The stored cash balance, in yuan.</summary>
public static class CashBalance
{
    /// <summary>
    /// Read from the preferences at each access, so a caller sees the latest written value and
    /// should not expect two reads to agree across a balance change.
    /// </summary>
    public static float Stored => PlayerPrefs.GetFloat(ProgressPrefsKeys.NumCashCoins);
}
