/*
 * Speaks just enough HTTP/1.1 for a client under test: one request per connection, its head read
 * up to the blank line and its body by Content-Length. The request is recorded before Respond
 * runs, so a test can see it while a delayed answer is still pending. Server tasks add to the list
 * while tests read it, so both go through its lock.
 */
#nullable enable
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerfen.Game.Tests.Support;

/// <summary>
/// A game server stand-in on a free loopback port: it records every POST (path, headers, body bytes) and answers
/// with <see cref="Respond"/>, which may also wait before answering.
/// </summary>
public sealed class StubGameServer : LoopbackListener
{
    public sealed record Request(string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
    {
        /// <summary>
        /// Cuts trailing NUL characters for easy comparison: the bytes of "{}" followed by a zero
        /// byte read as "{}", while Body still has all three.
        /// </summary>
        public string Text => Encoding.UTF8.GetString(Body).TrimEnd('\0');
    }

    public sealed record Answer(int Status, byte[] Body, int DelayMs = 0, IReadOnlyDictionary<string, string>? Headers = null);

    private readonly List<Request> requests = new();

    public Func<Request, Answer> Respond { get; set; } = _ => Json("{}");

    /// <summary>The base address, scheme and host, without a trailing "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>
    /// Hands out a copy, so a test can enumerate it while further requests arrive.
    /// </summary>
    public IReadOnlyList<Request> Requests { get { lock (requests) return requests.ToList(); } }

    public static Answer Json(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text));

    protected override async Task Serve(NetworkStream stream, CancellationToken stopping)
    {
        var head = new List<byte>();
        while (!EndsWithBlankLine(head))
        {
            // Single bytes are read so that the loop stops right after the blank line and leaves
            // the first body byte in the stream. A client that closes before that is dropped
            // unrecorded.
            int b = stream.ReadByte();
            if (b < 0) return;
            head.Add((byte)b);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var path = lines[0].Split(' ')[1];
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length, System.Globalization.CultureInfo.InvariantCulture) : 0];
        await stream.ReadExactlyAsync(body, stopping);
        var request = new Request(path, headers, body);
        lock (requests) requests.Add(request);
        var answer = Respond(request);
        if (answer.DelayMs > 0) await Task.Delay(answer.DelayMs, stopping);
        var extra = string.Concat((answer.Headers ?? new Dictionary<string, string>()).Select(h => $"{h.Key}: {h.Value}\r\n"));
        // The length counts encoded bytes, not characters. "Connection: close" matches the base
        // class, which closes the socket after one answer.
        var top = $"HTTP/1.1 {answer.Status} X\r\nContent-Length: {answer.Body.Length}\r\n{extra}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(top), stopping);
        await stream.WriteAsync(answer.Body, stopping);
        await stream.FlushAsync(stopping);
    }

    /// <summary>
    /// The length check guards the from-end indices while fewer than four bytes are in.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    /// <summary>An address where nothing listens: a port taken and let go at once.</summary>
    public static string Unreachable()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }
}
