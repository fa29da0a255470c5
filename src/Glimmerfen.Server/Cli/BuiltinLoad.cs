/*
 * Generates HTTP load inside the bench process and sums it up as one LoadResult. RunAsync prepares
 * the request bodies, starts one asynchronous loop per connection, and lets each loop send its
 * next request only after the previous answer is read. The loops share the client, the bodies and
 * the error counter, but each writes latencies to a list of its own, merged after all loops end.
 * At then picks the percentiles from the sorted merge.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using Glimmerfen.Protocol;

namespace Glimmerfen.Server.Cli;

/// <summary>
/// Load from this process when wrk is not installed: one loop per connection over HttpClient. It costs
/// the server CPU time of its own, so its figures are a floor; wrk gives the fairer ceiling.
/// </summary>
internal sealed class BuiltinLoad(string devicePrefix, string package) : ILoadGenerator
{
    public string Description => "built-in (install wrk for fairer figures)";

    public async Task<LoadResult> RunAsync(Uri server, LoadTarget target, int connections, int devices, TimeSpan duration)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false };
        using var client = new HttpClient(handler) { BaseAddress = server, Timeout = TimeSpan.FromSeconds(5) };
        // Indexed as bodies[device][step] and built before the clock starts, so serialization does
        // not slow the measured loop. A step without a body leaves null here and is sent without
        // content.
        var bodies = Enumerable.Range(0, devices).Select(i => target.Steps.Select(step => step.Body?.Invoke(i)).ToArray()).ToArray();
        var latencies = new List<double>[connections];
        var errors = 0L;
        var deadline = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, connections).Select(async loop =>
        {
            var mine = latencies[loop] = new List<double>(4096);
            // Loops start on neighbouring devices and stride by the connection count: with 64
            // connections and 1000 devices, loop 3 sends as 3, 67, 131 and so on.
            var device = loop % devices;
            for (var turn = 0; Stopwatch.GetTimestamp() < deadline; turn++)
            {
                var stepIndex = turn % target.Steps.Length;
                var step = target.Steps[stepIndex];
                using var request = new HttpRequestMessage(new HttpMethod(step.Method), step.Path);
                request.Headers.TryAddWithoutValidation(MessageProtocol.DeviceHeader, devicePrefix + device);
                request.Headers.TryAddWithoutValidation(MessageProtocol.PackageHeader, package);
                if (bodies[device][stepIndex] is { } body)
                {
                    request.Content = new ByteArrayContent(body);
                    request.Content.Headers.ContentType = null;
                }
                var sent = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await client.SendAsync(request);
                    await response.Content.ReadAsByteArrayAsync();
                    if (!response.IsSuccessStatusCode)
                        Interlocked.Increment(ref errors);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref errors);
                }
                // Runs after a failed answer or a caught HttpRequestException too, so these count
                // towards throughput and percentiles as well as errors.
                mine.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                // The device changes only after its last step, which keeps a multi-step target in
                // order for one device.
                if (stepIndex == target.Steps.Length - 1)
                    device = (device + connections) % devices;
            }
        }));
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        return new LoadResult(all.Length / seconds, At(all, 0.50), At(all, 0.99), errors);
    }

    /// <summary>
    /// Expects ascending input. Ten values at 0.50 give index 5, the sixth value; Math.Min keeps
    /// the index inside the array.
    /// </summary>
    private static double At(double[] sorted, double quantile) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(quantile * sorted.Length))];
}
