namespace Glimmerfen.Server.Storage;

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
