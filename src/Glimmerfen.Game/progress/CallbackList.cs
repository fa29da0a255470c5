using Glimmerfen.Engine;

namespace Glimmerfen.Game.Progress;

/// <summary>
/// Change callbacks of a currency: called in subscription order with the new value. A callback may
/// subscribe or unsubscribe while they run (from the next change on); one that throws is logged and
/// the others are still called, so a broken counter never blocks a purchase.
/// </summary>
public sealed class CallbackList<T>
{
    private Action<T>[] callbacks = Array.Empty<Action<T>>();

    public int Count => callbacks.Length;

    public void Add(Action<T> callback)
    {
        if (callback != null) callbacks = [.. callbacks, callback];
    }

    public void Remove(Action<T> callback)
    {
        int at = Array.LastIndexOf(callbacks, callback);
        if (at >= 0) callbacks = [.. callbacks[..at], .. callbacks[(at + 1)..]];
    }

    public void Invoke(T value)
    {
        var current = callbacks;
        foreach (var callback in current)
        {
            try { callback(value); }
            catch (Exception ex) { Log.Exception(ex, "Progress callback"); }
        }
    }
}

/// <summary>A <see cref="CallbackList{T}"/> of two-argument callbacks.</summary>
public sealed class CallbackList<T1, T2>
{
    private Action<T1, T2>[] callbacks = Array.Empty<Action<T1, T2>>();

    public int Count => callbacks.Length;

    public void Add(Action<T1, T2> callback)
    {
        if (callback != null) callbacks = [.. callbacks, callback];
    }

    public void Remove(Action<T1, T2> callback)
    {
        int at = Array.LastIndexOf(callbacks, callback);
        if (at >= 0) callbacks = [.. callbacks[..at], .. callbacks[(at + 1)..]];
    }

    public void Invoke(T1 first, T2 second)
    {
        var current = callbacks;
        foreach (var callback in current)
        {
            try { callback(first, second); }
            catch (Exception ex) { Log.Exception(ex, "Progress callback"); }
        }
    }
}
