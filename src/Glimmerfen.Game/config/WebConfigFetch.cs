#nullable enable
using System.Collections;
using Glimmerfen.Engine.Routines;

namespace Glimmerfen.Game.Config;

/// <summary>
/// The configuration's HTTP GET: runs on the worker pool and is polled from the routine on the main thread, so
/// the answer meets the game only between frames. Ends with an error after the time-out or past the size limit.
/// </summary>
public sealed class WebConfigFetch : IConfigFetch
{
    private static readonly HttpClient Http = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    public IEnumerator Fetch(string url, ConfigAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            answer.error = url.Length == 0 ? "no configuration server is known" : $"'{url}' is no http address";
            yield break;
        }
        var request = Task.Run(() => Read(address));
        yield return new WaitUntil(() => request.IsCompleted);
        (answer.text, answer.error) = request.Result;
    }

    private async Task<(string?, string?)> Read(Uri address)
    {
        using var cancel = new CancellationTokenSource(Timeout);
        try
        {
            using var response = await Http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > ConfigText.MaxLength)
                return (null, $"the answer is {response.Content.Headers.ContentLength} bytes, more than {ConfigText.MaxLength}");
            await using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                // The limit holds for answers that do not announce their length too.
                if (buffer.Length + read > ConfigText.MaxLength) return (null, $"the answer is more than {ConfigText.MaxLength} bytes");
                buffer.Write(chunk, 0, read);
            }
            return (System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), null);
        }
        catch (OperationCanceledException)
        {
            return (null, $"no answer within {Timeout.TotalSeconds:0} s");
        }
        catch (HttpRequestException ex)
        {
            return (null, ex.Message);
        }
    }
}
