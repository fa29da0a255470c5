namespace Glimmerfen.Server.Tests.Support;

/// <summary>One server per database, started when a test first asks for it and shared by a test class.</summary>
public sealed class ServerPerDatabase : IAsyncLifetime
{
    private readonly Dictionary<string, Task<TestServer>> servers = [];
    private readonly Lock gate = new();

    public Task<TestServer> ForAsync(string database)
    {
        lock (gate)
        {
            if (!servers.TryGetValue(database, out var server))
                servers[database] = server = TestServer.StartAsync(database);
            return server;
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var server in servers.Values)
            await (await server).DisposeAsync();
    }
}
