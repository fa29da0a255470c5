#nullable enable
using Glimmerfen.Server;
using Glimmerfen.Server.Hosting;

namespace Glimmerfen.App.Tests.Support;

/// <summary>The project's server on a free loopback port, with a fixed all-zero key: what the end-to-end tests play against.</summary>
public static class LoopbackServer
{
    /// <summary>Starts it over <paramref name="dataFolder"/> and <paramref name="contentFolder"/>; <paramref name="configure"/> sets anything else.</summary>
    public static Task<RunningServer> StartAsync(string dataFolder, string contentFolder, Action<ServerOptions>? configure = null)
    {
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = dataFolder,
            ContentFolder = contentFolder,
            Key = new byte[32],
        };
        configure?.Invoke(options);
        return GameServerHost.StartAsync(options);
    }
}
