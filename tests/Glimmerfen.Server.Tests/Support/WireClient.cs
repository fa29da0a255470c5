using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Security;

namespace Glimmerfen.Server.Tests.Support;

/// <summary>What came back: the status, the body as text, and its content type.</summary>
public sealed record WireAnswer(int Status, string Text, string ContentType)
{
    public bool IsRefusal => Text.Contains(MessageProtocol.ResponseTip, StringComparison.Ordinal);
}

/// <summary>
/// Speaks the game's wire format exactly: POST, the "gamePackage" and "deviceudid" headers, no content type,
/// the record's JSON followed by four NUL bytes. Like an installed game it keeps a secret per device and
/// package, registers it with its logins until one is answered, and proves every request with it.
/// </summary>
public sealed class WireClient(HttpClient http)
{
    public const string Package = "com.glimmerfen.test";
    public const string OtherPackage = "com.other";

    private readonly ConcurrentDictionary<(string Device, string Package), byte[]> secrets = new();
    private readonly ConcurrentDictionary<(string Device, string Package), bool> registered = new();

    public HttpClient Http => http;

    /// <summary>The clock the proofs are stamped with; the server's, when a test moves it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>A client that registers nothing and proves nothing, as the game did before install secrets.</summary>
    public bool Proves { get; set; } = true;

    public byte[] SecretOf(string device, string package = Package) => secrets.GetValueOrDefault((device, package));

    /// <summary>Takes over the other client's secrets: the same installations, talking to a restarted server.</summary>
    public void KeepSecretsOf(WireClient other)
    {
        foreach (var (key, secret) in other.secrets)
            secrets[key] = secret;
        foreach (var key in other.registered.Keys)
            registered[key] = true;
    }

    public async Task<WireAnswer> PostRawAsync(string path, byte[] body, string device, string package = Package, Action<HttpRequestMessage> alter = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path);
        if (device is not null)
            request.Headers.TryAddWithoutValidation(MessageProtocol.DeviceHeader, device);
        if (package is not null)
            request.Headers.TryAddWithoutValidation(MessageProtocol.PackageHeader, package);
        if (Proves && device is not null && package is not null)
        {
            var isLogin = path == MessageProtocol.PathFor<CGData_Login>();
            var secret = isLogin ? secrets.GetOrAdd((device, package), _ => RandomNumberGenerator.GetBytes(InstallProof.SecretLength)) : SecretOf(device, package);
            if (isLogin && !registered.ContainsKey((device, package)))
                request.Headers.TryAddWithoutValidation(InstallProof.InstallHeader, Convert.ToBase64String(secret));
            if (secret is not null)
                request.Headers.TryAddWithoutValidation(InstallProof.ProofHeader, Proof(secret, path, body));
        }
        alter?.Invoke(request);
        request.Content = new ByteArrayContent(body);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (path == MessageProtocol.PathFor<CGData_Login>() && response.IsSuccessStatusCode && !text.Contains(MessageProtocol.ResponseTip) && device is not null && package is not null)
            registered[(device, package)] = true;
        return new WireAnswer((int)response.StatusCode, text, response.Content.Headers.ContentType?.ToString());
    }

    public Task<WireAnswer> SendAsync(CGData record, string device, string package = Package) =>
        PostRawAsync(MessageProtocol.PathFor(record.GetType().Name), MessageProtocol.Frame(record), device, package);

    /// <summary>A proof of the request, fresh (its own nonce) each time.</summary>
    public string Proof(byte[] secret, string path, byte[] body) =>
        InstallProof.Create(secret, "POST", path, Clock.GetUtcNow().ToUnixTimeMilliseconds(), Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)), body);

    public Task<GCData_Login> LoginAsync(string device, string package = Package) => AnswerAsync<GCData_Login>(Login(device, package), device, package);

    /// <summary>Sends the record and reads the answer record, failing the test on a refusal.</summary>
    public async Task<T> AnswerAsync<T>(CGData record, string device, string package = Package) where T : GCData
    {
        var answer = await SendAsync(record, device, package);
        Assert.True(answer.Status == 200 && !answer.IsRefusal, $"{record.GetType().Name}: {answer.Status} {answer.Text}");
        return MessageProtocol.FromJson<T>(answer.Text);
    }

    /// <summary>Sends the record and expects a refusal; returns its reason (the text after "TIP:").</summary>
    public async Task<string> RefusalAsync(CGData record, string device, string package = Package)
    {
        var answer = await SendAsync(record, device, package);
        Assert.True(answer.IsRefusal, $"{record.GetType().Name} was not refused: {answer.Status} {answer.Text}");
        return answer.Text[(answer.Text.IndexOf(MessageProtocol.ResponseTip, StringComparison.Ordinal) + MessageProtocol.ResponseTip.Length)..];
    }

    /// <summary>Asks for an envelope after the ad of the given level; whether one was granted.</summary>
    public async Task<bool> DrawAsync(string device, int level = 1) =>
        (await AnswerAsync<GCData_Look_Ad_V2>(Cash.LookAd(level), device)).hasRedPacket;

    /// <summary>Opens the pending envelope, failing the test on a refusal.</summary>
    public Task<GCData_Cash_V2> OpenAsync(string device) => AnswerAsync<GCData_Cash_V2>(new CGData_Cash_V2(), device);

    /// <summary>Asks for a withdrawal (by default 30 yuan to the usual payee), failing the test on a refusal.</summary>
    public Task<GCData_Cash_Trigger_V2> WithdrawAsync(string device, CGData_Cash_Trigger_V2 request = null) =>
        AnswerAsync<GCData_Cash_Trigger_V2>(request ?? Cash.Trigger(), device);

    public static CGData_Login Login(string device, string package = Package) => new()
    {
        deviceidfa = "idfa-" + device,
        appversion = "1.0.0",
        device = "Android",
        deviceudid = device,
        gamePackage = package,
    };
}

public static class HttpContentTypes
{
    public static string MediaType(this WireAnswer answer) =>
        answer.ContentType is null ? null : MediaTypeHeaderValue.Parse(answer.ContentType).MediaType;
}
