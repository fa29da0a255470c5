#nullable enable
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Glimmerfen.Game.Net;

/// <summary>What one exchange came to: the status (−1 for a failure), the body of a 200, or the error text.</summary>
public sealed class HTTPResponse
{
    public readonly int statusCode;
    public readonly byte[]? responseBytes;
    public readonly string? error;

    public HTTPResponse(int statusCode, byte[]? responseBytes, string? error)
    {
        this.statusCode = statusCode;
        this.responseBytes = responseBytes;
        this.error = error;
    }

    public int StatusCode => statusCode;
    public string? Error => error;
    public byte[]? GetResponseBytes() => responseBytes;
    public string GetResponseText() => responseBytes == null ? error ?? "" : Encoding.UTF8.GetString(responseBytes);

    public void SaveResponseToFile(string name) => File.WriteAllBytes(name, responseBytes ?? []);
}

/// <summary>Proves each attempt of a request to a server that asks for it, and follows that server's clock.</summary>
public interface IRequestProof
{
    /// <summary>The header (name, value) proving one attempt of <paramref name="method"/> on <paramref name="path"/> with exactly <paramref name="body"/>.</summary>
    (string Name, string Value) Prove(string method, string path, byte[] body);

    /// <summary>Whether a refused attempt named the server's time, so the clock was corrected and one more attempt may go. Any thread.</summary>
    bool TryCorrectClock(int status, string? serverTime);
}

/// <summary>
/// One HTTP request on the shared client, run on the worker pool (<see cref="Start"/>). Its callback hears, on the
/// thread that completes it, (200, body), (other status, body text as error) or (−1, the failure) — once.
/// Bodies larger than <see cref="MaxAnswerBytes"/> count as failures: nothing the game expects comes near it.
/// </summary>
public sealed class HTTPRequest
{
    public const int ERR_EXCEPTION = -1;
    public const int MaxAnswerBytes = 256 * 1024;
    private const int ChunkBytes = 2048;

    public readonly string url;
    public readonly int timeout;
    public readonly string method;
    private readonly Action<HTTPResponse> callback;
    private (string Host, int Port)? proxy;
    public int range = -1;
    public readonly Dictionary<string, string> postBuilder = new(StringComparer.Ordinal);
    public byte[]? postBytes;
    public readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);

    public HTTPRequest(string url, string method, int timeout, Action<HTTPResponse> callback)
    {
        this.url = url;
        this.method = method.ToUpperInvariant();
        this.timeout = timeout;
        this.callback = callback;
    }

    public string? ContentType { get; set; }

    /// <summary>The client the request goes through: the game's one shared client (taken where the request is made), unless a proxy asks for another.</summary>
    public HttpClient Client { get; set; } = Framework.FrameworkServices.Current.Http;

    /// <summary>Proves each attempt; null for servers that ask for no proof.</summary>
    public IRequestProof? Proof { get; set; }

    public void AddHeader(string name, string value) => headers[name] = value;
    public void SetPostBytes(byte[] bytes) => postBytes = bytes;
    public void SetPostData(string text) => postBytes = Encoding.UTF8.GetBytes(text);
    public void AddPostData(string key, string value) => postBuilder[key] = value;
    public void SetProxy(string ip, int port) => proxy = (ip, port);

    /// <summary>Queues the exchange on the worker pool and returns at once.</summary>
    public void Start() => ThreadPool.QueueUserWorkItem(_ => _ = RunAsync());

    private async Task RunAsync()
    {
        Answer answer;
        try
        {
            using var deadline = new CancellationTokenSource(timeout);
            using var client = proxy is { } p ? new HttpClient(new HttpClientHandler { Proxy = new WebProxy(p.Host, p.Port), UseProxy = true }) { Timeout = Timeout.InfiniteTimeSpan } : null;
            var body = WritePostData();
            answer = await AttemptAsync(client ?? Client, body, deadline.Token);
            if (answer.statusCode is 401 && Proof != null && answer.ServerTime is var time && Proof.TryCorrectClock(answer.statusCode, time))
                answer = await AttemptAsync(client ?? Client, body, deadline.Token);
        }
        catch (Exception ex)
        {
            answer = new Answer(ERR_EXCEPTION, null, ex is OperationCanceledException ? "timed out after " + timeout + " ms" : ex.GetType().Name + ": " + ex.Message, null);
        }
        callback(new HTTPResponse(answer.statusCode, answer.bytes, answer.error));
    }

    private sealed record Answer(int statusCode, byte[]? bytes, string? error, string? ServerTime);

    private async Task<Answer> AttemptAsync(HttpClient client, byte[]? body, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
        if (range != -1) request.Headers.Range = new RangeHeaderValue(range, null);
        if (Proof != null)
        {
            var (name, value) = Proof.Prove(method, request.RequestUri!.AbsolutePath, body ?? []);
            request.Headers.TryAddWithoutValidation(name, value);
        }
        if (method == "POST")
        {
            request.Content = new ByteArrayContent(body ?? []);
            if (ContentType != null) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
        }
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel);
        int status = (int)response.StatusCode;
        if (status == 200 && method == "HEAD")
            return new Answer(status, Encoding.UTF8.GetBytes((response.Content.Headers.ContentLength ?? 0).ToString(CultureInfo.InvariantCulture)), null, null);
        var bytes = await ReadBoundedAsync(response.Content, cancel);
        var serverTime = response.Headers.TryGetValues(Protocol.InstallProof.ServerTimeHeader, out var times) ? times.FirstOrDefault() : null;
        return status == 200 ? new Answer(status, bytes, null, null) : new Answer(status, null, Encoding.UTF8.GetString(bytes), serverTime);
    }

    private byte[]? WritePostData()
    {
        if (method != "POST") return null;
        if (postBytes != null) return postBytes;
        if (postBuilder.Count == 0) return null;
        return Encoding.UTF8.GetBytes(string.Join("&", postBuilder.Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value))));
    }

    private static async Task<byte[]> ReadBoundedAsync(HttpContent content, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes) throw new InvalidDataException($"answer of {content.Headers.ContentLength} bytes is over {MaxAnswerBytes}");
        await using var stream = await content.ReadAsStreamAsync(cancel);
        using var memory = new MemoryStream();
        var chunk = new byte[ChunkBytes];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel)) > 0)
        {
            memory.Write(chunk, 0, read);
            if (memory.Length > MaxAnswerBytes) throw new InvalidDataException($"answer is over {MaxAnswerBytes} bytes");
        }
        return memory.ToArray();
    }
}
