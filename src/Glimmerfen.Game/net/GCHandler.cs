#nullable enable
using Glimmerfen.Game.Framework;
using Glimmerfen.Protocol;

namespace Glimmerfen.Game.Net;

/// <summary>The current game's handlers of the game server's answers, one per answer type name.</summary>
public static class GCHandler
{
    private sealed class Table : Singleton<Table>
    {
        public readonly Dictionary<string, Action<GCData>> _messagesEventDic = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, Action<GCData>> Handlers => Table.Instance._messagesEventDic;

    /// <summary>Registers <paramref name="handler"/>; a name already registered is refused (remove it first).</summary>
    public static void AddHandler(string type, Action<GCData> handler)
    {
        if (!Handlers.TryAdd(type, handler))
            throw new InvalidOperationException($"a handler of '{type}' is registered already; remove it first");
    }

    public static void RemoveHandler(string type) => Handlers.Remove(type);

    public static bool HasHandler(string type) => Handlers.ContainsKey(type);

    /// <summary>Calls the handler of <paramref name="type"/>; false when none is registered.</summary>
    public static bool Handler(string type, GCData data)
    {
        if (!Handlers.TryGetValue(type, out var handler)) return false;
        handler(data);
        return true;
    }
}
