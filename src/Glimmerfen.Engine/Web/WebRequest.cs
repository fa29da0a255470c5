using System.Net;

namespace Glimmerfen.Engine.Web;

/// <summary>
/// One web GET running in the background. The main thread polls it: <see cref="isDone"/>, the
/// <see cref="downloadProgress"/> while it runs, then the body or the error. A request that takes longer than
/// its time-out ends as a failure, so nobody waits on it for ever.
/// </summary>
public sealed class WebRequest
{
    private long received;
    private long expected = -1;
    private volatile bool done;
    private byte[]? body;

    private WebRequest(string url) => this.url = url;

    public readonly string url;

    /// <summary>Finished, successfully or not.</summary>
    public bool isDone => done;

    /// <summary>HTTP status code; 0 when no answer arrived.</summary>
    public int responseCode { get; private set; }

    /// <summary>Why the request failed; null on success (a 2xx answer fully read).</summary>
    public string? error { get; private set; }

    /// <summary>The body read so far; null until the request is done.</summary>
    public byte[]? bytes => done ? body : null;

    /// <summary>The body as UTF-8 text; null until done or without a body.</summary>
    public string? text => bytes is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

    /// <summary>0..1: bytes received over the announced length (0 while the length is unknown), 1 once done.</summary>
    public float downloadProgress
    {
        get
        {
            if (done) return 1f;
            long total = Interlocked.Read(ref expected);
            if (total <= 0) return 0f;
            return Math.Clamp((float)Interlocked.Read(ref received) / total, 0f, 1f);
        }
    }

    /// <summary>Starts a GET of <paramref name="url"/> through <paramref name="client"/>; it ends at the latest after <paramref name="timeout"/>.</summary>
    public static WebRequest Get(HttpClient client, string url, TimeSpan timeout)
    {
        var request = new WebRequest(url);
        _ = LocalFile(url) is { } path ? request.ReadFileAsync(path) : request.RunAsync(client, timeout);
        return request;
    }

    /// <summary>A request that failed before it was sent (no network on purpose, say), done at once.</summary>
    public static WebRequest Failed(string url, string error) => new(url) { error = error, done = true };

    /// <summary>The path of a file of this machine that <paramref name="url"/> names (a file: URI or an absolute path), else null.</summary>
    public static string? LocalFile(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile) return uri.LocalPath;
        return Path.IsPathFullyQualified(url) ? url : null;
    }

    /// <summary>Reads a file of the installed game like a download, with progress, off the calling thread.</summary>
    private async Task ReadFileAsync(string path)
    {
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
            Interlocked.Exchange(ref expected, stream.Length);
            var buffer = new MemoryStream((int)Math.Min(stream.Length, int.MaxValue));
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                buffer.Write(chunk, 0, read);
                Interlocked.Add(ref received, read);
            }
            body = buffer.ToArray();
            responseCode = 200;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            body = [];
            error = ex.Message;
        }
        finally
        {
            done = true;
        }
    }

    private async Task RunAsync(HttpClient client, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            responseCode = (int)response.StatusCode;
            Interlocked.Exchange(ref expected, response.Content.Headers.ContentLength ?? -1);
            await using var stream = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                buffer.Write(chunk, 0, read);
                Interlocked.Add(ref received, read);
            }
            body = buffer.ToArray();
            if (!response.IsSuccessStatusCode) error = $"HTTP {responseCode} {response.ReasonPhrase}";
        }
        catch (OperationCanceledException)
        {
            error = $"timed out after {timeout.TotalSeconds:0.#} s";
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or WebException or InvalidOperationException or UriFormatException)
        {
            error = ex.Message;
        }
        finally
        {
            done = true;
        }
    }
}
