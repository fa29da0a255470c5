/*
 * Turns each event into a static plugin call with the event name and its parameters as JSON; the
 * user label travels separately, as a user property.
 */
#nullable enable
using Glimmerfen.Game.Device;
using Glimmerfen.Game.Device.Plugins;
using Glimmerfen.Game.Framework;

namespace Glimmerfen.Game.Analytics;

/// <summary>Forwards events to the analytics plugin; sends nothing until <see cref="init"/> bound the plugin.</summary>
public sealed class FirebaseDataTracker : DataTracker
{
    public const string UserABTag = "UserABTag";
    public PluginClass? firebasePlugin;

    public void init(string? parameters)
    {
        var plugins = FrameworkServices.Current.Plugins;
        var activity = plugins.CurrentActivity;
        firebasePlugin = plugins.Class(PluginNames.Firebase);
        firebasePlugin.CallStatic("init", activity);
        // Must follow the binding: UpdateUserLabel does nothing while firebasePlugin is null.
        UpdateUserLabel();
    }

    /// <summary>
    /// trackEvent drops its label argument, so a label changed after init reaches the plugin only
    /// by calling this again.
    /// </summary>
    public void UpdateUserLabel()
    {
        var label = GameUtils.GetUserLabel();
        if (!string.IsNullOrEmpty(label) && firebasePlugin != null)
            firebasePlugin.CallStatic("setUserProperty", label, UserABTag);
    }

    public void trackEvent(string eventName, string label, IReadOnlyDictionary<string, string>? parameters)
    {
        var json = parameters == null ? null : DataTrackingManager.JsonOf(parameters);
        firebasePlugin?.CallStatic("logEvent", eventName, json);
    }

    public void trackLevel(string type, string level) { }
}
