#nullable enable
using System.Text;
using Glimmerfen.Engine;
using Glimmerfen.Game.Common;
using Glimmerfen.Game.Framework;
using Glimmerfen.Game.LevelFlow;
using Glimmerfen.Game.Progress;
using Glimmerfen.Protocol;

namespace Glimmerfen.Game.Net;

/// <summary>
/// The game server client: turns request records into posts to the address in use, logs in again while no
/// login answer has come, takes at most one answer per frame and hands its record to the handler of its type.
/// A device stays with its server group ("_urlIdKey") for good; the address in the group is drawn at every start
/// and advances after each network failure. Lives on the resident scene for the whole run.
/// </summary>
public sealed class CandyNetWorkManager : SceneSingleton<CandyNetWorkManager>
{
    public const string RESPONSE_TIP = MessageProtocol.ResponseTip;
    public const string urlIdKey = "_urlIdKey";
    public const int MessageTimeoutMs = 5000;
    public const string LoginType = nameof(GCData_Login);
    public const string NetworkAlertTitle = "网络异常";
    public const string NetworkAlertText = "网络连接异常。";
    public const string NetworkTip = "网络连接异常";
    private const string LogClass = nameof(CandyNetWorkManager);

    public string url = "";
    public string[] balancedUrl = [];
    public int urlId;
    public int balancedId;
    public bool created;
    public bool Initialized;
    public bool LoginTips;
    /// <summary>The answer types still awaited, one per request sent.</summary>
    public readonly List<string> message = new();

    private InstallCredential? credential;

    /// <summary>Whether <see cref="Init"/> has chosen a server address.</summary>
    public bool HasServer => url.Length > 0;

    protected override void Awake()
    {
        base.Awake();
        Initialize();
    }

    public void Initialize()
    {
        if (Initialized) return;
        GCHandler.AddHandler(LoginType, LoginHandler);
        created = true;
        Initialized = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (GameContext.HasCurrent) GCHandler.RemoveHandler(LoginType);
    }

    protected override void Update() => UpdateNet();

    /// <summary>The credential of this installation, made and stored on first use.</summary>
    public InstallCredential Credential => credential ??= InstallCredential.Of(PlayerPrefs.Store, GameContext.Current.Clock);

    /// <summary>Chooses the group and the address, takes over the transport's failures and logs in.</summary>
    public void Init(IReadOnlyList<IReadOnlyList<string>> groups)
    {
        // Paths start with "/": an address written with a trailing one ("http://host/") would double it.
        var usable = groups.Select(g => g.Select(a => a.TrimEnd('/')).Where(a => a.Length > 0).ToList()).Where(g => g.Count > 0).ToList();
        if (usable.Count == 0)
        {
            Log.Error("game server: the configuration names no server group with an address; the money system stays offline");
            return;
        }
        if (PlayerPrefs.HasKey(urlIdKey)) urlId = PlayerPrefs.GetInt(urlIdKey);
        else
        {
            urlId = GameRandom.Cosmetic.Range(0, usable.Count);
            PlayerPrefs.SetInt(urlIdKey, urlId);
        }
        // A stored group the configuration no longer has falls back to the last one there is.
        balancedUrl = [.. usable[Math.Clamp(urlId, 0, usable.Count - 1)]];
        balancedId = GameRandom.Cosmetic.Range(0, balancedUrl.Length);
        GameLog.Log("==balancedId:" + balancedId + "==urlId:" + urlId, LogClass);
        url = balancedUrl[balancedId];
        var network = NetworkManager.Instance;
        network.Proof = Credential;
        network.errorHandlerAction = ErrorCallBack;
        Login();
    }

    public void Login()
    {
        PuzzleMatchManager.Instance.CashCoinsSystem.InitCashCoins(0);
        var device = new DeviceInfo();
        SendMessage(new CGData_Login
        {
            deviceidfa = device.DeviceIdfa,
            appversion = device.AppVersion,
            device = "Android",
            deviceudid = device.DeviceUDID,
            gamePackage = MessageProtocol.ShippedPackage,
        });
    }

    /// <summary>
    /// Sends <paramref name="data"/> (with a login first while none was answered); false, sending nothing, before
    /// <see cref="Init"/> chose a server.
    /// </summary>
    public bool SendMessage(CGData data)
    {
        if (!HasServer)
        {
            GameLog.Log("no game server chosen; not sent: " + data.GetType().Name, LogClass);
            return false;
        }
        var body = MessageProtocol.ToJson(data);
        var type = MessageProtocol.AnswerTypeFor(data.GetType().Name);
        if (type != LoginType && GameplayConstants.PlayId == 0) Login();
        var path = MessageProtocol.PathFor(type);
        message.Add(type);
        var headers = new Dictionary<string, string>();
        if (type == LoginType && !Credential.Registered) headers.Add(Credential.RegistrationHeader.Key, Credential.RegistrationHeader.Value);
        NetworkManager.Instance.SendMessage(url + path, type, Encoding.UTF8.GetBytes(body), MessageTimeoutMs, headers);
        return true;
    }

    /// <summary>At most one answer per frame: refusals ("TIP:") are logged only; a record goes to its handler.</summary>
    public void UpdateNet()
    {
        var network = NetworkManager.Instance;
        if (!network.HasBufferedMessage() || network.GetBufferedMessage() is not { } answer) return;
        var type = answer.mType;
        if (answer.mPayload.Length == 0)
        {
            GameLog.Log("Error Null" + type, LogClass);
            return;
        }
        var text = Encoding.UTF8.GetString(answer.mPayload);
        if (text.Contains(RESPONSE_TIP, StringComparison.Ordinal))
        {
            GameLog.Log("Error" + type + "Content" + PersonalDataMask.Mask(text), LogClass);
            return;
        }
        GameLog.Log("MessType" + type + "==" + PersonalDataMask.Mask(text), LogClass);
        var record = AnswerRecords.TryParse(type, text);
        if (record == null || !GCHandler.HasHandler(type))
        {
            if (record == null) GameLog.Log("Error Null" + type, LogClass);
            return;
        }
        message.Remove(type);
        try
        {
            GCHandler.Handler(type, record);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            GameLog.Log("Error Null" + type, LogClass);
            Log.Warning($"game server: the handler of {type} failed ({ex.GetType().Name}); the answer is dropped");
        }
    }

    public void ChangeServerURL()
    {
        if (balancedUrl.Length == 0) return;
        balancedId = (balancedId + 1) % balancedUrl.Length;
        url = balancedUrl[balancedId];
    }

    /// <summary>
    /// A network failure: the alert for the first failed login of the run, a tip for every other awaited answer,
    /// then the next address. The failures of requests already reported (several sent together) change nothing more,
    /// so the next request goes to the next address, not one further.
    /// </summary>
    public void ErrorCallBack()
    {
        if (message.Count == 0) return;
        foreach (var type in message)
        {
            if (type == LoginType && !LoginTips)
            {
                LoginTips = true;
                OpenNetworkAlert();
            }
            else BubbleManager.ShowOnCurrent(NetworkTip);
            GameLog.Log("消息异常=====" + type, LogClass);
        }
        message.Clear();
        ChangeServerURL();
    }

    private void OpenNetworkAlert()
    {
        var found = new List<BaseScene>();
        FrameworkServices.Current.ActiveScene()?.FindComponents(found);
        if (found.Count == 0)
        {
            Log.Info("Alert with no scene to show it: " + NetworkAlertTitle);
            return;
        }
        found[0].OpenPopup<AlertPopup>(AlertPopup.ResourcePath, alert => alert.SetInfo(NetworkAlertTitle, NetworkAlertText, "确定", Login));
    }

    public void LoginHandler(GCData data)
    {
        if (data is not GCData_Login login) return;
        Credential.MarkRegistered();
        GameplayConstants.hasCash = login.hasCash;
        PuzzleMatchManager.Instance.CashCoinsSystem.InitCashCoins(CashFigure.Balance(login.sumCash));
        GameplayConstants.PlayId = login.id;
        GameLog.Log("PlayId:" + login.id, LogClass);
    }
}
