using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Script;

/// <summary>Events the host and the scripts raise through <see cref="ScriptBridge"/>; an event's key is its name.</summary>
public enum ScriptBridgeType
{
    SendCreateCGGameBuy = 0,
    SendCGGamePass = 1,
    RequestBoxReward = 2,
    PlayAD = 3,
    BubbleTips = 4,
    StartLevel = 5,
    RedEnvelopeReward = 6,
}

/// <summary>A script function as the host calls it: with the script's own table first, then the payload.</summary>
public delegate void ScriptFunction(object self, DataBase data);

/// <summary>A registered handler: the script table and the function to call on it.</summary>
public sealed record ScriptBridgeData(object self, ScriptFunction func);

/// <summary>
/// The registry through which host code raises named events that script functions handle. A key holds one
/// handler; an event without a handler does nothing, so host code with its own fallback asks
/// <see cref="HasKey(string)"/> first. Errors inside a handler reach the code that raised the event.
/// </summary>
public static class ScriptBridge
{
    /// <summary>The current game's handlers.</summary>
    public static Dictionary<string, ScriptBridgeData> Handlers => GameContext.Require(nameof(ScriptBridge)).ScriptHandlers;

    public static void AddHandler(ScriptBridgeType key, ScriptFunction func, object self) => AddHandler(key.ToString(), func, self);

    public static void AddHandler(string key, ScriptFunction func, object self)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(func);
        if (!Handlers.TryAdd(key, new ScriptBridgeData(self, func)))
            throw new InvalidOperationException($"A script handler for '{key}' is already registered.");
    }

    public static void Handler(ScriptBridgeType key, DataBase data) => Handler(key.ToString(), data);

    public static void Handler(string key, DataBase data)
    {
        if (key != null && Handlers.TryGetValue(key, out var entry)) entry.func(entry.self, data);
    }

    public static bool HasKey(ScriptBridgeType key) => HasKey(key.ToString());

    public static bool HasKey(string key) => key != null && Handlers.ContainsKey(key);

    /// <summary>Removes every handler (the script host does so on each reload).</summary>
    public static void Clear() => Handlers.Clear();
}
