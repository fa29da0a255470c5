#nullable enable
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glimmerfen.Game.Tests.Support;

/// <summary>
/// A tiny HTTP/1.1 server on a free loopback port. Each request gets the answer of <see cref="Respond"/>; its
/// body goes out in chunks. An answer can hold everything after its first chunk until a task of the test completes,
/// so a partial download stays observable however slowly the test's frames run: a pause of fixed length would race them.
/// </summary>
public sealed class LoopbackHttp : LoopbackListener
{
    public sealed record Answer(int Status, byte[] Body, int Chunks = 1, Task? HoldRestUntil = null);

    private readonly List<string> paths = new();

    public Func<string, Answer> Respond { get; set; } = _ => new Answer(404, []);

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>Every requested path with its query, in order.</summary>
    public IReadOnlyList<string> Paths { get { lock (paths) return paths.ToList(); } }

    public static Answer Text(string text, int chunks = 1, Task? holdRestUntil = null) =>
        new(200, Encoding.UTF8.GetBytes(text), chunks, holdRestUntil);

    protected override async Task Serve(NetworkStream stream, CancellationToken stopping)
    {
        var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
        var requestLine = await reader.ReadLineAsync(stopping) ?? "";
        while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stopping))) { }
        var path = requestLine.Split(' ').ElementAtOrDefault(1) ?? "/";
        lock (paths) paths.Add(path);
        var answer = Respond(path);
        var head = $"HTTP/1.1 {answer.Status} X\r\nContent-Length: {answer.Body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stopping);
        int size = Math.Max(1, (answer.Body.Length + answer.Chunks - 1) / Math.Max(1, answer.Chunks));
        for (int at = 0; at < answer.Body.Length; at += size)
        {
            if (at == size && answer.HoldRestUntil != null) await answer.HoldRestUntil.WaitAsync(stopping);
            await stream.WriteAsync(answer.Body.AsMemory(at, Math.Min(size, answer.Body.Length - at)), stopping);
            await stream.FlushAsync(stopping);
        }
    }
}
