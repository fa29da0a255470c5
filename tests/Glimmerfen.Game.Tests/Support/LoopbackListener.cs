#nullable enable
using System.Net;
using System.Net.Sockets;

namespace Glimmerfen.Game.Tests.Support;

/// <summary>
/// A listener on a free loopback port that hands every connection to <see cref="Serve"/> on its own task, closes it
/// afterwards and ignores a client that went away; disposing stops it.
/// </summary>
public abstract class LoopbackListener : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    protected LoopbackListener()
    {
        listener.Start();
        _ = AcceptLoop();
    }

    protected int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Reads one request from <paramref name="stream"/> and writes its answer; <paramref name="stopping"/> ends with the listener.</summary>
    protected abstract Task Serve(NetworkStream stream, CancellationToken stopping);

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch { return; }
            _ = ServeAndClose(client);
        }
    }

    private async Task ServeAndClose(TcpClient client)
    {
        using (client)
        {
            try { await Serve(client.GetStream(), stop.Token); }
            catch { /* the client went away or the server stops */ }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        GC.SuppressFinalize(this);
    }
}
