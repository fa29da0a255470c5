#nullable enable
using System.Collections;
using Glimmerfen.Engine.Web;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Config;

/// <summary>
/// The configuration's HTTP GET through the run's web loads (<see cref="IEnumeratorManager.LoadFile"/>): the answer
/// meets the game on the main thread, between frames, and a request ends at the latest after the web time-out. An
/// answer too large to use is passed on, so the parse refuses it as a document (with the failure listeners).
/// </summary>
public sealed class WebConfigFetch : IConfigFetch
{
    public IEnumerator Fetch(string url, ConfigAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            answer.error = url.Length == 0 ? "no configuration server is known" : $"'{url}' is no http address";
            yield break;
        }
        var loads = IEnumeratorManager.Instance;
        if (loads == null)
        {
            answer.error = "the game is shutting down";
            yield break;
        }
        WebRequest? done = null;
        yield return loads.LoadFile(url, request => done = request);
        if (done == null) answer.error = "the request was stopped";
        else if (done.error != null) answer.error = done.error;
        else answer.text = done.text;
    }
}
