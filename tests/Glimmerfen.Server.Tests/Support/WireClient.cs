using System.Net.Http.Headers;
using Glimmerfen.Protocol;

namespace Glimmerfen.Server.Tests.Support;

/// <summary>What came back: the status, the body as text, and its content type.</summary>
public sealed record WireAnswer(int Status, string Text, string ContentType)
{
    public bool IsRefusal => Text.Contains(MessageProtocol.ResponseTip, StringComparison.Ordinal);
}

/// <summary>
/// Speaks the game's wire format exactly: POST, the "gamePackage" and "deviceudid" headers, no content type,
/// the record's JSON followed by four NUL bytes.
/// </summary>
public sealed class WireClient(HttpClient http)
{
    public const string Package = "com.glimmerfen.test";

    public HttpClient Http => http;

    public async Task<WireAnswer> PostRawAsync(string path, byte[] body, string device, string package = Package)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path);
        if (device is not null)
            request.Headers.TryAddWithoutValidation(MessageProtocol.DeviceHeader, device);
        if (package is not null)
            request.Headers.TryAddWithoutValidation(MessageProtocol.PackageHeader, package);
        request.Content = new ByteArrayContent(body);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return new WireAnswer((int)response.StatusCode, text, response.Content.Headers.ContentType?.ToString());
    }

    public Task<WireAnswer> SendAsync(CGData record, string device, string package = Package) =>
        PostRawAsync(MessageProtocol.PathFor(record.GetType().Name), MessageProtocol.Frame(record), device, package);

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
