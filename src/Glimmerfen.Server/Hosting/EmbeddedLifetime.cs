using Microsoft.Extensions.Hosting;

namespace Glimmerfen.Server.Hosting;

/// <summary>
/// Leaves Ctrl+C and SIGTERM to whoever hosts the server: the game starts it in its own process, and the
/// command line stops it itself.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
