using System.Text;
using Glimmerfen.Protocol;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Protocol;

public class OversizeTests
{
    [Theory]
    [InlineData("/login", 8 * 1024 + 1, true)]
    [InlineData("/login", 8 * 1024 + 1, false)]
    [InlineData("/MusicError", 64 * 1024 + 1, true)]
    [InlineData("/event", 64 * 1024 + 1, false)]
    public async Task AnOversizedBodyIsRefusedAndTheServerCarriesOn(string path, int size, bool withLength)
    {
        await using var server = await TestServer.StartAsync(Databases.Sqlite);
        var body = new byte[size];
        Array.Fill(body, (byte)' ');
        body[0] = (byte)'{';
        body[^5] = (byte)'}';
        using var request = new HttpRequestMessage(HttpMethod.Post, path);
        request.Headers.TryAddWithoutValidation(MessageProtocol.DeviceHeader, "dev-big");
        request.Headers.TryAddWithoutValidation(MessageProtocol.PackageHeader, WireClient.Package);
        // Without a length the body arrives chunked and the limit is found while reading.
        request.Content = withLength ? new ByteArrayContent(body) : new StreamContent(new UnsizedStream(body));

        using var response = await server.Client.Http.SendAsync(request);

        Assert.Equal(413, (int)response.StatusCode);
        Assert.Equal("TIP:请求过大", await response.Content.ReadAsStringAsync());
        Assert.Equal(0, await server.ScalarAsync<long>("SELECT COUNT(*) FROM reports"));
        Assert.Equal(0, await server.ScalarAsync<long>("SELECT COUNT(*) FROM players"));
        var login = await server.Client.AnswerAsync<GCData_Login>(WireClient.Login("dev-after"), "dev-after");
        Assert.True(login.id > 0);
    }

    [Theory]
    [InlineData("/login")]
    [InlineData("/MusicError")]
    public async Task AHugeDeclaredLengthIsRefusedBeforeTheBodyIsSent(string path)
    {
        await using var server = await TestServer.StartAsync(Databases.Sqlite);
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(System.Net.IPAddress.Loopback, server.Server.BaseAddress.Port);
        await using var stream = tcp.GetStream();

        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\ndeviceudid: dev-huge\r\ngamePackage: {WireClient.Package}\r\nContent-Length: 1073741824\r\n\r\n{{"));
        var buffer = new byte[512];
        var read = await stream.ReadAsync(buffer);

        Assert.StartsWith("HTTP/1.1 413", Encoding.ASCII.GetString(buffer, 0, read));
        Assert.Equal(200, (int)(await server.Client.Http.GetAsync("/health")).StatusCode);
    }

    [Fact]
    public async Task ABodyJustWithinTheLimitIsRead()
    {
        await using var server = await TestServer.StartAsync(Databases.Sqlite);
        await server.Client.LoginAsync("dev-edge");
        var json = Encoding.UTF8.GetBytes("{\"passedID\":5" + new string(' ', 8 * 1024 - 4 - 14) + "}");

        var answer = await server.Client.PostRawAsync("/game/pass/v2", MessageProtocol.Frame(json), "dev-edge");

        Assert.Equal(8 * 1024, json.Length + 4);
        Assert.Equal("{\"maxPassedID\":5}", answer.Text);
    }

    /// <summary>A stream that does not tell its length, so the client must send it chunked.</summary>
    private sealed class UnsizedStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }
}
