namespace Glimmerfen.Server.Cli;

/// <summary>One load run: throughput, latency percentiles, and answers that were not 2xx.</summary>
internal sealed record LoadResult(double RequestsPerSecond, double P50Ms, double P99Ms, long Errors);

/// <summary>One kind of request to load the server with, written per device.</summary>
internal sealed record LoadTarget(string Name, string Method, string Path, Func<int, byte[]>? Body);

internal interface ILoadGenerator
{
    string Description { get; }
    Task<LoadResult> RunAsync(Uri server, LoadTarget target, int connections, int devices, TimeSpan duration);
}
