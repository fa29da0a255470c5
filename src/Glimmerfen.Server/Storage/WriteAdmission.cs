namespace Glimmerfen.Server.Storage;

/// <summary>Thrown at once when too many writes are already waiting: the request is answered 503.</summary>
public sealed class DatabaseBusyException() : Exception("too many writes are waiting for the database");

/// <summary>
/// Bounds the writes waiting or running at once. A queue without bound turns an overload into ever longer
/// waits for every client; a bound answers the excess at once and keeps the rest fast.
/// </summary>
internal sealed class WriteAdmission(int limit)
{
    private int pending;

    public async Task<T> RunAsync<T>(Func<Task<T>> write)
    {
        if (Interlocked.Increment(ref pending) > limit)
        {
            Interlocked.Decrement(ref pending);
            throw new DatabaseBusyException();
        }
        try
        {
            return await write();
        }
        finally
        {
            Interlocked.Decrement(ref pending);
        }
    }
}
