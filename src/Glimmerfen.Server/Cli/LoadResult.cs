namespace Glimmerfen.Server.Cli;

/// <summary>One load run: throughput, latency percentiles, and answers that were not 2xx.</summary>
internal sealed record LoadResult(double RequestsPerSecond, double P50Ms, double P99Ms, long Errors)
{
    /// <summary>Runs side by side on several servers: throughputs add up, the worst latencies count.</summary>
    public static LoadResult Together(IReadOnlyList<LoadResult> parts) => new(
        parts.Sum(p => p.RequestsPerSecond), parts.Max(p => p.P50Ms), parts.Max(p => p.P99Ms), parts.Sum(p => p.Errors));
}

/// <summary>One request of a load target, written per device.</summary>
internal sealed record LoadStep(string Method, string Path, Func<int, byte[]>? Body);

/// <summary>One kind of load: each device sends its steps in turn (one step for most targets).</summary>
internal sealed record LoadTarget(string Name, params LoadStep[] Steps);

internal interface ILoadGenerator
{
    string Description { get; }
    Task<LoadResult> RunAsync(Uri server, LoadTarget target, int connections, int devices, TimeSpan duration);
}
