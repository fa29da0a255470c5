/*
 * Lets DataTrackingManager fan one event out to several destinations, which it keeps by concrete
 * type, refusing a second tracker of the same type.
 */
#nullable enable
namespace Glimmerfen.Game.Analytics;

/// <summary>One destination of the tracked events.</summary>
#pragma warning disable CA1715 // the trackers' contract gives the interface this name
public interface DataTracker
#pragma warning restore CA1715
{
    void init(string? parameters);
    void trackEvent(string eventName, string label, IReadOnlyDictionary<string, string>? parameters);
    void trackLevel(string type, string level);
}
