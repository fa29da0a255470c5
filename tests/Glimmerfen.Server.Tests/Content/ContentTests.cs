/*
 * Requests content files from a running server and checks what is served, with which headers, and
 * what is withheld. xUnit shares one ContentFixture among the tests of the class, while
 * InitializeAsync starts a new server on that folder for each test and DisposeAsync stops it. The
 * tests must therefore leave the fixture's files unchanged. Ordinary requests go through
 * HttpClient; paths meant to climb out of the folder go through RawGetAsync, which sends them
 * exactly as written.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Glimmerfen.Server.Tests.Support;

namespace Glimmerfen.Server.Tests.Content;

public class ContentTests : IClassFixture<ContentFixture>, IAsyncLifetime
{
    private readonly ContentFixture content;
    private TestServer server;

    public ContentTests(ContentFixture content) => this.content = content;

    /// <summary>
    /// The content tests need no particular database, so SQLite alone is used.
    /// </summary>
    public async Task InitializeAsync() => server = await TestServer.StartAsync(Databases.Sqlite, o => o.ContentFolder = content.Folder);
    public async Task DisposeAsync() => await server.DisposeAsync();

    private HttpClient Http => server.Client.Http;

    /// <summary>
    /// The query is ignored when the file is looked up. The fixture has no folder for 1.0.0, so
    /// that version gets the general configuration, whereas 2.0.0 has its own.
    /// </summary>
    [Theory]
    [InlineData("/WebAppConfig.json?d=1766400000000", "application/json", "\"LuaVersion\":12")]
    [InlineData("/GameConfig/1.0.0/GameConfig.json?t=1766400000000", "application/json", "Default")]
    [InlineData("/GameConfig/2.0.0/GameConfig.json?t=1766400000000", "application/json", "Two")]
    [InlineData("/GameConfig/GameConfig.json", "application/json", "Default")]
    [InlineData("/AppUpdate/AppUpdate.json?t=1766400000000", "application/json", "\"newVersion\":\"1.1.0\"")]
    public async Task ConfigurationDocumentsAreServedAsJSONWhateverTheCacheBreaker(string path, string type, string contains)
    {
        using var response = await Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
        Assert.Contains(contains, await response.Content.ReadAsStringAsync());
        // The next test relies on the ETag: a client sends it back to ask whether its copy is
        // still current.
        Assert.NotNull(response.Headers.ETag);
        Assert.NotNull(response.Content.Headers.LastModified);
    }

    [Theory]
    [InlineData("/WebAppConfig.json?d=1")]
    [InlineData("/GameConfig/2.0.0/GameConfig.json?t=2")]
    [InlineData("/LuaScripts/12/LuaScripts.zip?d=3")]
    public async Task ARequestWithTheCurrentETagIsAnsweredNotModified(string path)
    {
        using var first = await Http.GetAsync(path);
        using var again = new HttpRequestMessage(HttpMethod.Get, path);
        // Sent as If-None-Match. The file has not changed between the two requests, so the answer
        // is 304 without a body.
        again.Headers.IfNoneMatch.Add(first.Headers.ETag!);

        using var second = await Http.SendAsync(again);

        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
        Assert.Empty(await second.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task ScriptPackagesAndBundlePatchesAreServedAsZipFiles()
    {
        using var lua = await Http.GetAsync("/LuaScripts/12/LuaScripts.zip?d=1766400000000");
        using var bundle = await Http.GetAsync("/AssetBundle/AssetBundle.1_b.zip");
        using var signature = await Http.GetAsync("/LuaScripts/12/LuaScripts.zip.sig?d=1766400000000");

        Assert.Equal(HttpStatusCode.OK, lua.StatusCode);
        Assert.Equal("application/zip", lua.Content.Headers.ContentType?.MediaType);
        // The package must arrive byte for byte, and the signature below with its trailing
        // newline.
        Assert.Equal(content.LuaPackage, await lua.Content.ReadAsByteArrayAsync());
        Assert.NotNull(lua.Headers.ETag);
        Assert.Equal(HttpStatusCode.OK, bundle.StatusCode);
        Assert.Equal("application/zip", bundle.Content.Headers.ContentType?.MediaType);
        Assert.Equal("c2lnbmF0dXJl\n", await signature.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The cases fail for different reasons: no such file, a type that is not served, a hidden
    /// name, a version that is not a number, and files that are not part of the content. Note that
    /// "latest" does not fall back to the general configuration as 1.0.0 does.
    /// </summary>
    [Theory]
    [InlineData("/LuaScripts/missing.zip")]
    [InlineData("/LuaScripts/README.md")]
    [InlineData("/LuaScripts/.hidden.zip")]
    [InlineData("/GameConfig/latest/GameConfig.json")]
    [InlineData("/outside.json")]
    [InlineData("/server.db")]
    public async Task FilesThatAreNotContentAreNotFound(string path)
    {
        using var response = await Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// The paths try plain and percent-encoded dots, encoded slashes and backslashes, doubled
    /// slashes, an absolute path and NUL characters. A change in the order of decoding and checking
    /// can open one form while the others stay shut.
    /// </summary>
    [Theory]
    [InlineData("/LuaScripts/../outside.json")]
    [InlineData("/LuaScripts/../../outside.json")]
    [InlineData("/LuaScripts/%2e%2e/%2e%2e/outside.json")]
    [InlineData("/LuaScripts/..%2f..%2foutside.json")]
    [InlineData("/LuaScripts/..%5c..%5coutside.json")]
    [InlineData("/AssetBundle/%2e%2e%2f%2e%2e%2foutside.json")]
    [InlineData("/AssetBundle/....//....//outside.json")]
    [InlineData("/GameConfig/..%2f..%2f/GameConfig.json")]
    [InlineData("/GameConfig/../../outside.json")]
    [InlineData("//outside.json")]
    [InlineData("/LuaScripts//etc/passwd")]
    [InlineData("/LuaScripts/%00.zip")]
    [InlineData("/LuaScripts/12/LuaScripts.zip%00.json")]
    public async Task NoPathOutsideTheFolderIsEverServed(string path)
    {
        // Raw bytes on the socket: an HTTP client would tidy the dots away before sending.
        var (status, body) = await RawGetAsync(path);

        // Any status but 200 will do, since a malformed path may be rejected before it is looked
        // up at all.
        Assert.NotEqual(200, status);
        Assert.DoesNotContain(ContentFixture.Secret, body);
        // A Unix passwd file normally contains this text, so it would show up if /etc/passwd were
        // read.
        Assert.DoesNotContain("root:", body);
        // The server must also survive the request and go on answering others.
        using var health = await Http.GetAsync("/health");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }

    [Theory]
    [InlineData("/LuaScripts/12/leak.zip")]
    [InlineData("/LuaScripts/12/leak.json")]
    [InlineData("/AssetBundle/data/outside.zip")]
    [InlineData("/AssetBundle/data/content/../outside.json")]
    [InlineData("/GameConfig/3.0.0/GameConfig.json")]
    [InlineData("/GameConfig/4.0.0/GameConfig.json")]
    public async Task ASymbolicLinkToAPlaceOutsideTheFolderIsNeverFollowed(string path)
    {
        // The paths go through the links made by the fixture, to a file, to a directory and
        // through a chain. The status is ignored; what counts is that the secret is not in the
        // answer.
        var (_, body) = await RawGetAsync(path);

        Assert.DoesNotContain(ContentFixture.Secret, body);
    }

    [Fact]
    public async Task ASymbolicLinkWithinTheFolderIsServed()
    {
        if (OperatingSystem.IsWindows())
            return; // the fixture makes links on Unix only

        // 13 is a link to 12, so the same package must come back under both numbers.
        using var lua = await Http.GetAsync("/LuaScripts/13/LuaScripts.zip");

        Assert.Equal(HttpStatusCode.OK, lua.StatusCode);
        Assert.Equal(content.LuaPackage, await lua.Content.ReadAsByteArrayAsync());
    }

    private async Task<(int Status, string Body)> RawGetAsync(string path)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Server.BaseAddress.Port);
        await using var stream = tcp.GetStream();
        // The path goes into the request line untouched. "Connection: close" makes the server end
        // the connection after its answer; without it the read to the end below would wait on an
        // open connection.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        // The status is the second word of the first line: "HTTP/1.1 404 Not Found" gives 404. An
        // empty answer has no second word, so the test fails here with an exception.
        var status = int.Parse(text.Split(' ', 3)[1]);
        // The text includes the status line and headers, so searches for the secret cover those
        // too.
        return (status, text);
    }
}
