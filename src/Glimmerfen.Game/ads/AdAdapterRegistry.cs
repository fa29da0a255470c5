#nullable enable
using Glimmerfen.Engine;
using Glimmerfen.Game.Config;
using Glimmerfen.Game.Device;

namespace Glimmerfen.Game.Ads;

/// <summary>
/// The network adapters this build provides, by class name: an <c>adID</c> names one by its first letter
/// upper-cased followed by "AdAdapter", with or without the namespace.
/// </summary>
public static class AdAdapterRegistry
{
    private static readonly Dictionary<string, Func<IAdAdapter>> Factories = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    static AdAdapterRegistry() => Register<HouseAdAdapter>();

    /// <summary>Makes <typeparamref name="T"/> creatable by its simple and its full class name.</summary>
    public static void Register<T>() where T : IAdAdapter, new()
    {
        lock (Gate)
        {
            Factories[typeof(T).Name] = () => new T();
            Factories[typeof(T).FullName!] = () => new T();
        }
    }

    public static string ClassNameOf(string adID) => GameUtils.Capitialize(adID) + "AdAdapter";

    /// <summary>A new adapter for <paramref name="adID"/>, or null (logged) when the build has none by that name.</summary>
    public static IAdAdapter? Create(string? adID)
    {
        Func<IAdAdapter>? factory = null;
        if (!string.IsNullOrEmpty(adID))
            lock (Gate) Factories.TryGetValue(ClassNameOf(adID), out factory);
        if (factory == null)
        {
            Log.Error($"AdAdapter is Null![adID={adID}]");
            return null;
        }
        return factory();
    }

    /// <summary>Creates and initialises the adapter of <paramref name="config"/>, as the composite and the queue do.</summary>
    public static IAdAdapter? CreateFor(AdConfig config)
    {
        Log.Info("Initialize Ad:" + config.adID);
        var adapter = Create(config.adID);
        adapter?.init(config.appID, config.appKey, config);
        return adapter;
    }
}
