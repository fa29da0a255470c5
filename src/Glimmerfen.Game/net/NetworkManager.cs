#nullable enable
using Glimmerfen.Game.Framework;
using Glimmerfen.Protocol;

namespace Glimmerfen.Game.Net;

/// <summary>
/// Carries the game's messages to the game server: each is one POST of the payload and four NUL bytes; the
/// answer's body waits in <see cref="messsageBuffer"/> under the type the request expects back, until the
/// dispatcher polls it. A failed exchange runs the error callbacks once, on the main thread; an answer with a
/// status other than 200 queues nothing, except a proof refusal, which reaches the dispatcher as the refusal it is.
/// </summary>
public sealed class NetworkManager : Singleton<NetworkManager>
{
    public const string InitLog = "#######NetworkManagerInit#######";

    public MessageBuffer messsageBuffer = new();
    /// <summary>The scripts' failure handler (set through <see cref="InitErrorHandler"/>).</summary>
    public Action? errorHandler;
    /// <summary>The game server client's failure handler.</summary>
    public Action? errorHandlerAction;
    public readonly List<Thread> haveOpenThread = new();

    /// <summary>Proves every request to the game server; null before the client has its credential.</summary>
    public IRequestProof? Proof { get; set; }

    /// <summary>Certificates are checked by the platform's standard validation of <see cref="HttpClient"/>; nothing is replaced.</summary>
    public void Init()
    {
        messsageBuffer = new MessageBuffer();
        haveOpenThread.Clear();
        Engine.Log.Info(InitLog);
    }

    public bool HasBufferedMessage() => messsageBuffer.HasMessage();

    /// <summary>The oldest answer, removed from the queue; null when none waits.</summary>
    public Message? GetBufferedMessage() => messsageBuffer.Take();

    public void InitErrorHandler(Action handler) => errorHandler = handler;

    public void ErrorCallBack()
    {
        errorHandlerAction?.Invoke();
        errorHandler?.Invoke();
    }

    public void StopCurThread()
    {
        foreach (var thread in haveOpenThread.Where(t => t.IsAlive))
            Engine.Log.Info("关闭一个线程" + thread.ManagedThreadId);
        haveOpenThread.Clear();
    }

    /// <summary>Posts <paramref name="payload"/> to <paramref name="serverURL"/>; the answer will be queued under <paramref name="type"/>. Main thread.</summary>
    public void SendMessage(string serverURL, string type, byte[] payload, int timeout, IReadOnlyDictionary<string, string>? extraHeaders = null)
    {
        using var buffer = new ByteBuffer(payload.Length + MessageProtocol.TrailerLength);
        buffer.Put(payload);
        buffer.SetPosition(0);
        var body = new byte[payload.Length + MessageProtocol.TrailerLength];
        buffer.Get(body);
        GameLog.Log("Send====" + type, nameof(NetworkManager));

        // The answer comes back on a network thread; it meets the game only through this game's main-thread queue.
        var mainThread = FrameworkServices.Current.MainThread;
        var queue = messsageBuffer;
        var request = new HTTPRequest(serverURL, "POST", timeout, response => mainThread.Enqueue(() => Queue(response, type, queue)))
        {
            Proof = Proof,
        };
        request.AddHeader(MessageProtocol.PackageHeader, MessageProtocol.ShippedPackage);
        request.AddHeader(MessageProtocol.DeviceHeader, Device.GameUtils.GetUDID());
        foreach (var (name, value) in extraHeaders ?? new Dictionary<string, string>()) request.AddHeader(name, value);
        request.SetPostBytes(body);
        request.Start();
    }

    private void Queue(HTTPResponse response, string type, MessageBuffer queue)
    {
        if (response.responseBytes != null)
        {
            queue.DecodeMsg(response.responseBytes, type);
            return;
        }
        GameLog.Log("Handle Http Callback, code:" + response.statusCode + " content:" + PersonalDataMask.Mask(response.error ?? ""), nameof(NetworkManager));
        if (response.statusCode == HTTPRequest.ERR_EXCEPTION) ErrorCallBack();
        else if (response.statusCode == 401 && response.error?.Contains(MessageProtocol.ResponseTip, StringComparison.Ordinal) == true)
            queue.DecodeMsg(System.Text.Encoding.UTF8.GetBytes(response.error), type);
    }
}
