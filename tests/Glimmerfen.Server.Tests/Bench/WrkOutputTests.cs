/*
 * Feeds WrkLoad.Parse a complete wrk report and checks the request rate, two latency percentiles
 * and the error total it returns. The sample mixes microseconds, milliseconds and seconds on
 * purpose, because the results are always expected in milliseconds.
 */
using Glimmerfen.Server.Cli;

namespace Glimmerfen.Server.Tests.Bench;

public class WrkOutputTests
{
    [Fact]
    public void TheFiguresAreReadFromWrkOutputInItsOwnUnits()
    {
        const string output = """
            Running 5s test @ http://127.0.0.1:41234/game/pass/v2
              6 threads and 256 connections
              Thread Stats   Avg      Stdev     Max   +/- Stdev
                Latency     1.41ms    1.02ms  31.20ms   88.12%
                Req/Sec    30.12k     2.01k   40.00k    70.00%
              Latency Distribution
                 50%  850.00us
                 75%    1.60ms
                 90%    2.50ms
                 99%    1.20s
              901234 requests in 5.00s, 120.00MB read
              Socket errors: connect 0, read 2, write 0, timeout 3
              Non-2xx or 3xx responses: 7
            Requests/sec: 180246.80
            Transfer/sec:     24.00MB
            """;

        var result = WrkLoad.Parse(output);

        Assert.Equal(180246.80, result.RequestsPerSecond, 2);
        // 850.00us is 0.85 ms, and below it 1.20s is 1200 ms.
        Assert.Equal(0.85, result.P50Ms, 6);
        Assert.Equal(1200, result.P99Ms, 6);
        // Socket errors and bad statuses are added together: 0 + 2 + 0 + 3 + 7 = 12.
        Assert.Equal(12, result.Errors);
    }
}
