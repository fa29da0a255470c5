using Npgsql;

namespace Glimmerfen.Server.Storage;

/// <summary>
/// Opens a PostgreSQL connection, waiting briefly and trying again while the database has no free
/// connection slot (53300): with several servers on one database, slots free up within milliseconds.
/// </summary>
internal static class ConnectionRetry
{
    public static readonly TimeSpan[] Waits = [.. new[] { 5, 10, 20, 40, 80, 160, 320, 500 }.Select(ms => TimeSpan.FromMilliseconds(ms))];

    public static async ValueTask<T> OpenAsync<T>(Func<CancellationToken, ValueTask<T>> open, CancellationToken cancel)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return await open(cancel);
            }
            catch (PostgresException ex) when (ex.SqlState == PostgresErrorCodes.TooManyConnections && attempt < Waits.Length)
            {
                // Jitter, so that servers refused together do not all come back together.
                await Task.Delay(Waits[attempt] * (0.5 + Random.Shared.NextDouble()), cancel);
            }
        }
    }
}
